#!/usr/bin/env bash
# Render benchmark: the game scene at 1280x720 under Xvfb, view distance 100 m (VIEW_DISTANCE overrides it), fog
# on, the player at a forest's edge facing the trees (forest-edge.txt), measured for 60 s with Mesa's own frame counter.
# Prints the median frames per second and the 95th-percentile frame time. Needs xvfb-run and Mesa;
# not part of the test suite.
#   run.sh                   the forest edge by day, no point lights
#   run.sh campfire-night    the same place at midnight beside a campfire and a torch (two point lights)
#   run.sh forest-edge-creatures   the forest edge with eight creatures and a gull wandering in view
#   run.sh creatures         the forest edge by day with twenty creatures and their bars standing ahead
#   VIEW_DISTANCE=150 run.sh island-view   from a hillside across the island's meadows and forests to the far hills
#   run.sh island-walk       a walk inland from the beach and back, at the view distance the game fits to the machine
#                            on its first launch (the fit runs first, then the measured minute)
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
{ "windowWidth": 1280, "windowHeight": 720, "viewDistance": ${VIEW_DISTANCE:-100}, "viewDistanceTuned": true }
JSON
echo "view distance: ${VIEW_DISTANCE:-100} m; load: $(uptime | sed 's/.*load average/load average/')"

# the first seconds load the island and settle the view; Mesa's samples from then on are kept
XDG_CONFIG_HOME="$work/config" \
GALLIUM_HUD=fps,frametime GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=1 GALLIUM_HUD_DUMP_DIR="$work/hud" \
  xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --scene game --data-dir "$work/data" \
  --script "$here/$view.txt" --dump-state "$work/state.json" >"$work/game.log" 2>&1 || {
    echo "the game failed; its log:" >&2; cat "$work/game.log" >&2; exit 1; }

# a view script may ask for more of its first seconds to be dropped ("# skip seconds: N")
skip="$(sed -n 's/^# skip seconds: *\([0-9][0-9]*\).*/\1/p' "$here/$view.txt" | head -n 1)"
python3 - "$work/hud" "$work/state.json" "${skip:-4}" <<'PY'
import json, os, statistics, sys
hud, state, skip = sys.argv[1], sys.argv[2], int(sys.argv[3])
def samples(name):
    path = os.path.join(hud, name)
    vals = []
    for line in open(path):
        try: vals.append(float(line.split()[-1]))
        except (ValueError, IndexError): pass
    return vals
fps, ft = samples("fps"), samples("frametime_(ms)")
# drop the loading seconds and the last partial second
fps, ft = fps[skip:-1], ft[skip:-1]
if not fps or not ft:
    sys.exit("no frame samples were written")
ft_sorted = sorted(ft)
p95 = ft_sorted[min(len(ft_sorted) - 1, int(round(0.95 * (len(ft_sorted) - 1))))]
drawn, fit = "?", None
try:
    dump = json.load(open(state))
    drawn = dump.get("window", {}).get("drawn", "?")
    fit = dump.get("viewDistanceFit")
except Exception: pass
print(f"samples: {len(fps)} s")
print(f"median fps: {statistics.median(fps):.1f}")
print(f"p95 frame time: {p95:.1f} ms")
print(f"renderers drawn in the last frame: {drawn}")
if fit and fit.get("message"): print(f"view distance fit: {fit['message']}")
PY
