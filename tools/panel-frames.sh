#!/usr/bin/env bash
# What each menu screen and panel costs a frame, uncapped, in a real window: bash tools/panel-frames.sh [DLL] [SECONDS]
#
# Starts its own Xvfb display and runs the game (the Release build by default, --fps 0 --no-ads) once per group
# of screens, a fresh save each time, and drives it as a player would with xdotool. On each screen it presses
# F12 twice, SECONDS apart (3 by default), and prints the median and p99 frame between the two pictures (the
# game logs them at each picture) and the processor time a frame took, all threads: home, settings, quit, daily spin, daily rewards, gun screen, mode, levels, mission
# briefing, weapon store, and level 30's briefing and pause, with the check of a picture drawn from the kept
# frame against the same frame drawn whole. KEEP=1 keeps the runs' logs and pictures; STRIKEFORCE_WHOLE_FRAMES=1
# has the game draw every frame whole (run both side by side to compare).
# Needs the .NET SDK, Xvfb and xdotool.
set -euo pipefail

REPO=$(cd "$(dirname "$0")/.." && pwd)
GAME=${1:-$REPO/src/Desktop/bin/Release/net10.0/strikeforce.dll}
SECS=${2:-3}
for tool in dotnet Xvfb xdotool; do
    command -v "$tool" >/dev/null 2>&1 || { echo "panel-frames: $tool is not installed" >&2; exit 2; }
done
if [ $# -eq 0 ]; then dotnet build -c Release "$REPO/src/Desktop" -nologo -v q >/dev/null; fi
[ -f "$GAME" ] || { echo "panel-frames: no game at $GAME" >&2; exit 2; }

WORK=$(mktemp -d "${TMPDIR:-/tmp}/panel-frames.XXXXXX")
XVFB_PID=""; GAME_PID=""
stop_game() {
    if [ -n "$GAME_PID" ] && kill -0 "$GAME_PID" 2>/dev/null; then kill "$GAME_PID" 2>/dev/null; wait "$GAME_PID" 2>/dev/null || true; fi
    GAME_PID=""
}
cleanup() {
    stop_game
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null; wait "$XVFB_PID" 2>/dev/null || true; fi
    if [ -n "${KEEP:-}" ]; then echo "panel-frames: the runs' logs are in $WORK"; else rm -rf "$WORK"; fi
}
trap cleanup EXIT

# shellcheck source=tools/lib/display.sh
. "$REPO/tools/lib/display.sh"
start_display 141 190 "$WORK/xvfb.log"

DATA=""
start() { # start NAME ARGS...: a fresh save, the game in the background, until SCENE's line is in its log
    local name=$1 scene=$2; shift 2
    DATA="$WORK/$name"; mkdir -p "$DATA"
    dotnet "$GAME" --data-dir "$DATA" --fps 0 --no-ads "$@" >"$DATA/game.log" 2>&1 &
    GAME_PID=$!
    for _ in $(seq 1 300); do grep -q "$scene" "$DATA/game.log" 2>/dev/null && break; sleep 0.2; done
    sleep 2
    local w; w=$(xdotool search --name "Strike Force Commando" | head -1)
    xdotool windowfocus "$w" 2>/dev/null || true
}
click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool click 1; sleep 1.5; xdotool mousemove 1275 715; sleep 0.5; }
# the game's processor time so far, in clock ticks (user and system, every thread)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$GAME_PID/stat"; }
# shot: F12, then waits for the new picture
shot() {
    local before now; before=$(ls "$DATA"/screenshot-*.png 2>/dev/null | wc -l || true)
    xdotool key F12
    for _ in $(seq 1 100); do
        now=$(ls "$DATA"/screenshot-*.png 2>/dev/null | wc -l || true)
        [ "$now" -gt "$before" ] && break
        sleep 0.05
    done
    sleep 0.3
}
measure() { # measure NAME: the median frame over SECS seconds on the screen now up, as the game logs it
    shot
    local cpu0 cpu1 checks line check frames cpu; cpu0=$(cpu_ticks)
    sleep "$SECS"
    checks=$(grep -c "kept frame check" "$DATA/game.log" || true)
    shot
    cpu1=$(cpu_ticks)
    line=$(grep "since the last screenshot" "$DATA/game.log" | tail -1 | sed 's/.*screenshot: //')
    # the processor time the game took over those frames, all its threads (the renderer's too): what a frame
    # costs whatever else the machine is doing
    frames=$(echo "$line" | sed -n 's/^\([0-9]*\) frames.*/\1/p')
    cpu=$(awk -v a="$cpu0" -v b="$cpu1" -v n="${frames:-0}" -v hz="$(getconf CLK_TCK)" 'BEGIN { if (n > 0) printf "%.2f", 1000 * (b - a) / hz / n }')
    line="$line${cpu:+, processor $cpu ms a frame}"
    # a picture of a frame drawn from the kept one is checked against the same frame drawn whole
    check=""
    if [ "$(grep -c "kept frame check" "$DATA/game.log" || true)" -gt "$checks" ]; then
        check=$(grep "kept frame check" "$DATA/game.log" | tail -1 | sed 's/.*check: //; s/ from the frame drawn whole//')
    fi
    printf "%-24s %s%s\n" "$1" "${line:-not measured}" "${check:+; kept frame: $check}"
}

start home "scene 1 (Menu) loaded"
measure "home"
click 1140 52; measure "settings"; stop_game
start quit "scene 1 (Menu) loaded"
xdotool key Escape; sleep 1.5; measure "quit dialog"; stop_game
start spin "scene 1 (Menu) loaded"
click 1170 170; measure "daily spin"; stop_game
start daily "scene 1 (Menu) loaded"
click 1170 300; measure "daily rewards"; stop_game
start chain "scene 1 (Menu) loaded"
click 270 400; measure "gun screen"
click 875 659; measure "mode screen"
click 410 370; click 1130 650; measure "level screen"
click 860 650; measure "mission briefing"
click 410 440; measure "weapon store"; stop_game
start level "scene 2 (Level) loaded" --level 30
measure "level 30 briefing"
click 640 511; xdotool key Escape; sleep 1.5; measure "level 30 paused"; stop_game
start fight "scene 2 (Level) loaded" --level 30 --autoplay
measure "level 30, bot fighting"; stop_game
