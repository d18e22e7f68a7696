#!/usr/bin/env bash
# The bot on every level slot: bash tools/win-table.sh [--events DIR] [JOBS] [FIRST] [LAST]
#
# Plays levels FIRST..LAST (default 1..60) in both modes, headless, with default settings (the default
# seed, a fresh save each), JOBS at a time (default: the cores less one), and prints one line per slot
# with the bot's result line and the wall time of that run, then a summary. Exits 1 when a slot is lost.
# With --events DIR each slot's analytics file is kept as DIR/MODE-LEVEL/analytics.jsonl, one folder per
# slot as if each were a player, for the studio's report (tools/Report).
set -euo pipefail
REPO=$(cd "$(dirname "$0")/.." && pwd)
EVENTS=""
if [ "${1:-}" = "--events" ]; then
    [ -n "${2:-}" ] || { echo "win-table: --events needs a folder" >&2; exit 2; }
    mkdir -p "$2" || exit 2
    EVENTS=$(cd "$2" && pwd)
    shift 2
fi
JOBS=${1:-$(( $(nproc) > 1 ? $(nproc) - 1 : 1 ))}
FIRST=${2:-1}
LAST=${3:-60}
GAME="$REPO/src/Desktop/bin/Debug/net10.0/strikeforce.dll"
dotnet build "$REPO/src/Desktop" -nologo -v q >/dev/null || { echo "win-table: the build failed" >&2; exit 2; }
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

play() { # play LEVEL MODE
    local level=$1 mode=$2 t0 t1 line
    t0=$(date +%s.%N)
    line=$(dotnet "$GAME" --headless --level "$level" --mode "$mode" --autoplay --data-dir "$WORK/$mode-$level" 2>&1 | grep -m1 '^result:')
    t1=$(date +%s.%N)
    if [ -n "$EVENTS" ] && [ -f "$WORK/$mode-$level/analytics.jsonl" ]; then
        local slot
        slot="$EVENTS/$mode-$(printf '%02d' "$level")"
        mkdir -p "$slot" && cp "$WORK/$mode-$level/analytics.jsonl" "$slot/analytics.jsonl"
    fi
    printf '%-7s %3d  %-80s wall %6.1fs\n' "$mode" "$level" "${line:-result: none (the run ended without a result)}" "$(echo "$t1 - $t0" | bc)"
}
export -f play
export GAME WORK EVENTS

T0=$(date +%s)
for l in $(seq "$FIRST" "$LAST"); do echo "$l classic"; echo "$l time"; done \
    | xargs -P "$JOBS" -n 2 bash -c 'play "$0" "$1"' | sort -k1,1 -k2,2n | tee "$WORK/table.txt"
won=$(grep -c 'result: win' "$WORK/table.txt" || true)
all=$(wc -l < "$WORK/table.txt")
echo "won $won of $all slots in $(( $(date +%s) - T0 )) s of wall time ($JOBS at a time)"
[ "$won" -eq "$all" ]
