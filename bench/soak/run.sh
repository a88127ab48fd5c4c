#!/usr/bin/env bash
# The soak run: the game headless for 60 minutes of play at a fixed frame length, a script gathering,
# eating, drinking, sleeping rough and letting the automatic save run (twenty of them), with a state dump
# after the first minute, halfway and after the last. It prints the working set and managed heap of both, the
# automatic saves and backups, and fails when the game logged an exception (exit code 4).
#   bench/soak/run.sh [MINUTES]
set -eu
minutes=${1:-60}
top=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build -c Release "$top/src/Driftwood.Desktop" -v quiet -nologo >/dev/null
exe="$top/src/Driftwood.Desktop/bin/Release/net10.0/driftwood"
dir=$(mktemp -d -t driftwood-soak.XXXXXX)
trap 'rm -rf "$dir"' EXIT
script="$dir/soak.txt"
{
  for m in $(seq 1 "$minutes"); do
    # a tree, a meal and a drink each minute; a rough sleep every tenth
    echo "face-nearest Tree Tree"
    echo "fire down"
    echo "wait 14"
    echo "fire up"
    echo "call GameController.LootTheItem Banana 1 true"
    echo "call GameController.Eat Banana"
    echo "call GameController.LootTheItem Coconut 1 true"
    echo "call GameController.Eat Coconut"
    if [ $((m % 10)) -eq 0 ]; then echo "call GameController.BtnRoughSleep"; fi
    echo "wait 46"
    if [ "$m" -eq 1 ]; then echo "dump $dir/first.json"; fi
    if [ "$m" -eq $((minutes / 2)) ]; then echo "dump $dir/middle.json"; fi
  done
} >"$script"
status=0
"$exe" --headless --data-dir "$dir/data" --scene game --fixed-dt 0.016667 --script "$script" \
  --dump-state "$dir/last.json" >"$dir/out.txt" 2>&1 || status=$?
python3 - "$dir/first.json" "$dir/middle.json" "$dir/last.json" <<'PY'
import json, sys
a, mid, b = (json.load(open(p)) for p in sys.argv[1:4])
for name, d in (("first minute", a), ("halfway", mid), ("last minute", b)):
    p = d["process"]
    print(f"{name}: working set {p['workingSetMB']} MB, managed {p['managedMB']} MB, frame {d['frame']}, "
          f"exceptions {d['log']['exceptions']}, errors {d['log']['errors']}")
s = b["save"]
print(f"automatic saves {s['autoSaves']}, backups {len(s['backups'])}, play time {s['playTime']} s")
print(f"wood {b['backpack'].get('Wood', 0)}, felled {b['resources']['felled']}, day {b['clock']['day']}")
PY
echo "exit code $status"
exit "$status"
