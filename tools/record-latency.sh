#!/usr/bin/env bash
# Measures how long a click takes to be heard: input to sound, through the real window and sound server.
#
#   bash tools/record-latency.sh [OUT_DIR] [CLICKS] [LEVEL]
#
# Starts a PulseAudio server of its own with one null sink (as tools/record-fight.sh does), opens LEVEL (1) in
# a window under Xvfb, closes the briefing with a click on START MISSION, then fires the pistol with CLICKS
# plain xdotool clicks (default 10) at uneven gaps, noting the wall-clock time of each. The recording of the
# sink's monitor is read back by tools/WavStats: the first loud sample after each click, taking the
# recording's last frame as the moment it stopped (parec runs with a 5 ms buffer, so that anchor is good to a
# few milliseconds). Needs pulseaudio, pulseaudio-utils, xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${1:-/tmp/strikeforce-latency}
CLICKS=${2:-10}
LEVEL=${3:-1}
NAME=record-latency
source tools/lib/sound-server.sh
need_tools pulseaudio pactl parec xvfb-run xdotool
build_release
start_sound_server

# the yardstick: a burst the sound server itself plays at a noted moment, before and after the game; how late
# it is heard is how far the recording's timing can be off (the server plays it at its next block)
dotnet tools/WavStats/bin/Release/net10.0/WavStats.dll --make-mark "$WORK/mark.wav"
pactl upload-sample "$WORK/mark.wav" mark
marks() { for _ in 1 2 3; do sleep 0.4; date +%s.%N >>"$OUT/marks.txt"; pactl play-sample mark fight; done; }
: >"$OUT/marks.txt"

parec -d fight.monitor --latency-msec=5 --format=float32le --rate=44100 --channels=2 --file-format=wav "$OUT/latency.wav" &
REC_PID=$!
sleep 0.5
marks

export GAME="src/Desktop/bin/Release/net10.0/strikeforce.dll" DATA="$WORK/data" CLICKS OUT LEVEL
echo "record-latency: level $LEVEL, $CLICKS shots"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    dotnet "$GAME" --data-dir "$DATA" --no-ads --level "$LEVEL" >"$OUT/game.log" 2>&1 &
    game=$!
    for _ in $(seq 100); do xdotool search --name "Strike Force Commando" >/dev/null 2>&1 && break; sleep 0.2; done
    wid=$(xdotool search --name "Strike Force Commando" | head -1)
    xdotool windowfocus "$wid" 2>/dev/null || true
    sleep 4                                   # the level opens, then its briefing
    xdotool mousemove 640 511 click 1         # START MISSION
    sleep 2
    xdotool mousemove 640 360
    : >"$OUT/clicks.txt"
    for i in $(seq "$CLICKS"); do
        sleep "0.$(( 55 + (i * 37) % 40 ))"   # uneven gaps, slower than the pistol fires
        date +%s.%N >>"$OUT/clicks.txt"
        xdotool click 1
    done
    sleep 1
    pactl list sink-inputs >"$OUT/sink-inputs.txt" 2>&1 || true
    kill "$game"; wait "$game" 2>/dev/null || true
'
sleep 0.5
marks
sleep 0.3
ENDED=$(date +%s.%N)
kill -INT "$REC_PID" 2>/dev/null || true
wait "$REC_PID" 2>/dev/null || true
REC_PID=""

grep -m2 'audio:' "$OUT/game.log" || true
grep -m1 -i 'latency' "$OUT/sink-inputs.txt" || true
dotnet tools/WavStats/bin/Release/net10.0/WavStats.dll "$OUT/latency.wav" --skip 0.05 --clicks "$OUT/clicks.txt" --ended "$ENDED" | tee "$OUT/stats.txt"
echo "the server's own burst (the yardstick; near 0 means the clicks' figures are right, more means they are that much too high):"
dotnet tools/WavStats/bin/Release/net10.0/WavStats.dll "$OUT/latency.wav" --clicks "$OUT/marks.txt" --ended "$ENDED" --threshold 0.4 | tail -1 | tee -a "$OUT/stats.txt"
