#!/usr/bin/env bash
# Records what the game really plays during a bot fight and measures it.
#
#   bash tools/record-fight.sh [OUT_DIR] [-- extra game options]
#
# Starts a PulseAudio server of its own (its own socket and runtime folder, so nothing else on the
# machine is touched) with one null sink, captures that sink's monitor with parec while the bot plays
# level 12 in a window under Xvfb, then prints peak, RMS, clipped samples and left-minus-right of the
# recording (tools/WavStats). Needs pulseaudio, pulseaudio-utils and xvfb (apt-get install them).
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${1:-/tmp/strikeforce-fight}
shift || true
[ "${1:-}" = "--" ] && shift
EXTRA=("$@")
[ ${#EXTRA[@]} -gt 0 ] || EXTRA=(--level 12 --autoplay --seed 7 --frames 1500)

NAME=record-fight
source tools/lib/sound-server.sh
need_tools pulseaudio pactl parec xvfb-run
build_release
start_sound_server

parec -d fight.monitor --format=float32le --rate=44100 --channels=2 --file-format=wav "$OUT/fight.wav" &
REC_PID=$!

echo "record-fight: playing ${EXTRA[*]}"
set +e
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet src/Desktop/bin/Release/net10.0/strikeforce.dll --data-dir "$WORK/data" "${EXTRA[@]}" >"$OUT/game.log" 2>&1
GAME_RC=$?
set -e
sleep 0.5
kill -INT "$REC_PID" 2>/dev/null || true
wait "$REC_PID" 2>/dev/null || true
REC_PID=""

grep -m1 'result:' "$OUT/game.log" || echo "record-fight: game exited with $GAME_RC (see $OUT/game.log)"
grep -m1 'audio:' "$OUT/game.log" || true
dotnet tools/WavStats/bin/Release/net10.0/WavStats.dll "$OUT/fight.wav" | tee "$OUT/stats.txt"
