#!/usr/bin/env bash
# Start-up benchmark, in the real window at 1280x720 under Xvfb: from launching the program to the first
# drawn frame of the menu (a cold start: a fresh data folder each run), and from pressing Start to the first
# drawn frame of the island (its build included). The program logs both as "[startup]" lines; this runs it
# RUNS times (default 5) and prints each figure's median and worst. Needs xvfb-run; not part of the tests.
#   run.sh [RUNS]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
runs="${1:-5}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$repo/src/Driftwood.Desktop" -v quiet -nologo >/dev/null
exe="$repo/src/Driftwood.Desktop/bin/Release/net10.0/driftwood"
# a player's click on Start a second after the menu shows, then a moment of play
printf 'wait 1\ncall MenuManager.StartGame\nwait 1\n' >"$work/start.txt"

for i in $(seq "$runs"); do
  rm -rf "$work/data" "$work/config"
  mkdir -p "$work/config"
  XDG_CONFIG_HOME="$work/config" xvfb-run -a -s "-screen 0 1280x720x24" \
    "$exe" --data-dir "$work/data" --script "$work/start.txt" >"$work/run$i.log" 2>&1 || {
      echo "run $i failed; its log:" >&2; cat "$work/run$i.log" >&2; exit 1; }
done

python3 - "$work" "$runs" <<'PY'
import re, statistics, sys
work, runs = sys.argv[1], int(sys.argv[2])
menu, game = [], []
for i in range(1, runs + 1):
    text = open(f"{work}/run{i}.log", encoding="utf-8").read()
    m = re.search(r"\[startup\] first frame drawn (\d+) ms after launch \(menu\)", text)
    g = re.search(r"\[startup\] game drawn (\d+) ms after leaving menu", text)
    if not m or not g:
        sys.exit(f"run {i}: no [startup] lines in the log")
    menu.append(int(m.group(1))); game.append(int(g.group(1)))
print(f"launch to the first menu frame: median {statistics.median(menu):.0f} ms, worst {max(menu)} ms  (target 2000)")
print(f"Start to the first island frame: median {statistics.median(game):.0f} ms, worst {max(game)} ms  (target 2000)")
PY
