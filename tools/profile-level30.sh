#!/usr/bin/env bash
# Where a level-30 window frame goes: bash tools/profile-level30.sh [SECONDS] [OUT]
#
# Builds the Release game, opens level 30 in a window on an Xvfb display of its own with the bot fighting,
# uncapped and without ads, and samples every thread with perf (cpu-clock, so it works where the processor's
# counters are not offered) for SECONDS (10 by default) once the level has run a few seconds. The runtime writes
# a map of its compiled methods so the game's own frames are named. Prints the share of samples by library and
# the hottest symbols, and keeps perf.data and the reports in OUT (a temporary folder by default).
# Needs the .NET SDK, Xvfb and perf (Debian's linux-perf).
set -euo pipefail

REPO=$(cd "$(dirname "$0")/.." && pwd)
SECS=${1:-10}
OUT=${2:-$(mktemp -d "${TMPDIR:-/tmp}/profile-level30.XXXXXX")}
for tool in dotnet Xvfb perf; do
    command -v "$tool" >/dev/null 2>&1 || { echo "profile-level30: $tool is not installed" >&2; exit 2; }
done
mkdir -p "$OUT"
dotnet build -c Release "$REPO/src/Desktop" -nologo -v q >"$OUT/build.log" 2>&1 || { cat "$OUT/build.log" >&2; exit 1; }
GAME=$REPO/src/Desktop/bin/Release/net10.0/strikeforce.dll

XVFB_PID=""; GAME_PID=""
cleanup() {
    if [ -n "$GAME_PID" ]; then kill "$GAME_PID" 2>/dev/null || true; wait "$GAME_PID" 2>/dev/null || true; fi
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; wait "$XVFB_PID" 2>/dev/null || true; fi
}
trap cleanup EXIT

# shellcheck source=tools/lib/display.sh
. "$REPO/tools/lib/display.sh"
start_display 191 240 "$OUT/xvfb.log"

# the map lets perf name the game's compiled methods (written code left in place, so the map matches it)
DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 dotnet "$GAME" --data-dir "$OUT/data" --level 30 --autoplay \
    --fps 0 --no-ads --frames 100000 >"$OUT/game.log" 2>&1 &
GAME_PID=$!
sleep 6
kill -0 "$GAME_PID" 2>/dev/null || { echo "profile-level30: the game stopped early" >&2; cat "$OUT/game.log" >&2; exit 1; }
perf record -F 999 -e cpu-clock -g -p "$GAME_PID" -o "$OUT/perf.data" -- sleep "$SECS" >"$OUT/perf-record.log" 2>&1

report() { # report NAME SORT LINES [perf report options]: the whole report kept in OUT, its head printed
    local name=$1 sort=$2; shift 2
    local lines=$1; shift
    perf report -i "$OUT/perf.data" --no-children --sort "$sort" --stdio -g none "$@" >"$OUT/$name.full.txt" 2>/dev/null || true
    grep -v '^#' "$OUT/$name.full.txt" | grep -v '^$' | head -"$lines" >"$OUT/$name.txt" || true
    echo "== by $name"; cat "$OUT/$name.txt"
}
# llvmpipe's compiled shaders have no map, so they show as unnamed [JIT] addresses on its own threads
report thread comm 10
report library dso 10
report symbol dso,sym 12
# the game's own thread: the logic step, the draw lists and handing them to GL
report main-library dso 8 --comms dotnet
report main-thread dso,sym 15 --comms dotnet
echo "profile-level30: perf.data and the reports are in $OUT"
