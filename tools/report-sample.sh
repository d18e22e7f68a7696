#!/usr/bin/env bash
# The studio's report on the bot's play: bash tools/report-sample.sh OUT [JOBS]
#
# Makes players' analytics files the way the game writes them, then the report over all of them:
#   OUT/events/slots/   the bot on all 120 level slots, one fresh player each (tools/win-table.sh --events)
#   OUT/events/soak/    one player going through every slot by the menus, with the ads and videos (the soak)
#   OUT/events/noshoot/ and OUT/events/hide/: the bot not firing, or hiding, on levels 3 and 14, to see where
#                       a player who does not fight back dies
#   OUT/report/         index.html, the charts and a CSV per table
set -u
REPO=$(cd "$(dirname "$0")/.." && pwd)
OUT=${1:?usage: bash tools/report-sample.sh OUT [JOBS]}
JOBS=${2:-$(( $(nproc) > 1 ? $(nproc) - 1 : 1 ))}
mkdir -p "$OUT/events" && OUT=$(cd "$OUT" && pwd)
GAME="$REPO/src/Desktop/bin/Debug/net10.0/strikeforce.dll"

bash "$REPO/tools/win-table.sh" --events "$OUT/events/slots" "$JOBS" | tail -1
dotnet run -c Release --project "$REPO/bench/Bench" -- --soak --events "$OUT/events" | grep -E '^soak: (slots|events)'

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
runs() { # runs KIND LEVEL SEED MODE
    local dir="$WORK/$1/level$2-$4-seed$3"
    mkdir -p "$dir"
    timeout 300 dotnet "$GAME" --headless --level "$2" --mode "$4" --autoplay "--$1" --seed "$3" --data-dir "$dir" >/dev/null 2>&1
    if [ -f "$dir/analytics.jsonl" ]; then
        mkdir -p "$OUT/events/$1/level$2-$4-seed$3"
        cp "$dir/analytics.jsonl" "$OUT/events/$1/level$2-$4-seed$3/"
    fi
    return 0
}
export -f runs
export GAME WORK OUT
for kind in no-shoot hide; do for level in 3 14; do for seed in $(seq 1 12); do
    echo "$kind $level $seed $([ $((seed % 2)) = 1 ] && echo time || echo classic)"
done; done; done | xargs -P "$JOBS" -n 4 bash -c 'runs "$0" "$1" "$2" "$3"'
[ -d "$OUT/events/no-shoot" ] && rm -rf "$OUT/events/noshoot" && mv "$OUT/events/no-shoot" "$OUT/events/noshoot"

dotnet run -c Release --project "$REPO/tools/Report" -- "$OUT/events/slots" "$OUT/events/soak" "$OUT/events/noshoot" "$OUT/events/hide" --out "$OUT/report"
