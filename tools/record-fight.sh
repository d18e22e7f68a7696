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

for tool in pulseaudio pactl parec xvfb-run; do
    command -v "$tool" >/dev/null 2>&1 || { echo "record-fight: $tool is missing (apt-get install pulseaudio pulseaudio-utils xvfb)" >&2; exit 2; }
done

mkdir -p "$OUT"
WORK=$(mktemp -d "${TMPDIR:-/tmp}/fight-audio.XXXXXX")
PULSE_PID=""; REC_PID=""
cleanup() {
    [ -n "$REC_PID" ] && kill "$REC_PID" 2>/dev/null || true
    [ -n "$PULSE_PID" ] && kill "$PULSE_PID" 2>/dev/null || true
    wait 2>/dev/null || true
    rm -rf "$WORK"
}
trap cleanup EXIT

echo "record-fight: building"
dotnet build src/Desktop -c Release -v q -nologo >"$OUT/build.log" 2>&1 || { cat "$OUT/build.log" >&2; exit 1; }
dotnet build tools/WavStats -c Release -v q -nologo >>"$OUT/build.log" 2>&1 || { cat "$OUT/build.log" >&2; exit 1; }

# A sound server for this run only.
mkdir -p "$WORK/run" "$WORK/home" "$WORK/data"
export XDG_RUNTIME_DIR="$WORK/run" HOME="$WORK/home"
export PULSE_SERVER="unix:$WORK/pulse.sock"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --system=false \
    -L "module-native-protocol-unix socket=$WORK/pulse.sock auth-anonymous=1" \
    -L "module-null-sink sink_name=fight format=float32le rate=44100 channels=2" \
    >"$OUT/pulse.log" 2>&1 &
PULSE_PID=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
pactl info >/dev/null 2>&1 || { echo "record-fight: the sound server did not start (see $OUT/pulse.log)" >&2; exit 1; }
pactl set-default-sink fight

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
