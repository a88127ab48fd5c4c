#!/usr/bin/env bash
# Render benchmark: the game scene at 1280x720 under Xvfb, view distance 100 m, fog on, the player at a
# forest's edge facing the trees (forest-edge.txt), measured for 60 s with Mesa's own frame counter.
# Prints the median frames per second and the 95th-percentile frame time. Needs xvfb-run and Mesa;
# not part of the test suite.
#   run.sh                   the forest edge by day, no point lights
#   run.sh campfire-night    the same place at midnight beside a campfire and a torch (two point lights)
#   run.sh forest-edge-creatures   the forest edge with eight creatures and a gull wandering in view
#   run.sh creatures         the forest edge by day with twenty creatures and their bars standing ahead
#   run.sh boat-at-sea       from a boat backed out to sea off the landing beach, facing the island
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
view="${1:-forest-edge}"
[ -f "$here/$view.txt" ] || { echo "no view script $here/$view.txt" >&2; exit 2; }
repo="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release "$repo/src/Driftwood.Desktop" -v quiet -nologo >/dev/null
exe="$repo/src/Driftwood.Desktop/bin/Release/net10.0/driftwood"

mkdir -p "$work/config/driftwood" "$work/data" "$work/hud"
cat >"$work/config/driftwood/settings.json" <<JSON
{ "windowWidth": 1280, "windowHeight": 720, "viewDistance": 100 }
JSON

# the first seconds load the island and settle the view; Mesa's samples from then on are kept
XDG_CONFIG_HOME="$work/config" \
GALLIUM_HUD=fps,frametime GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=1 GALLIUM_HUD_DUMP_DIR="$work/hud" \
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --scene game --data-dir "$work/data" \
  --script "$here/$view.txt" --dump-state "$work/state.json" >"$work/game.log" 2>&1 || {
    echo "the game failed; its log:" >&2; cat "$work/game.log" >&2; exit 1; }

python3 - "$work/hud" "$work/state.json" <<'PY'
import json, os, statistics, sys
hud, state = sys.argv[1], sys.argv[2]
def samples(name):
    path = os.path.join(hud, name)
    vals = []
    for line in open(path):
        try: vals.append(float(line.split()[-1]))
        except (ValueError, IndexError): pass
    return vals
fps, ft = samples("fps"), samples("frametime_(ms)")
# drop the loading seconds and the last partial second
skip = 4
fps, ft = fps[skip:-1], ft[skip:-1]
if not fps or not ft:
    sys.exit("no frame samples were written")
ft_sorted = sorted(ft)
p95 = ft_sorted[min(len(ft_sorted) - 1, int(round(0.95 * (len(ft_sorted) - 1))))]
drawn = "?"
try: drawn = json.load(open(state)).get("window", {}).get("drawn", "?")
except Exception: pass
print(f"samples: {len(fps)} s")
print(f"median fps: {statistics.median(fps):.1f}")
print(f"p95 frame time: {p95:.1f} ms")
print(f"renderers drawn in the last frame: {drawn}")
PY
