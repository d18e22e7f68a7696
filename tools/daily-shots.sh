#!/usr/bin/env bash
# Screenshots of the spin wheel and the daily calendar, reached from the home screen by real clicks:
#   xvfb-run -a -s "-screen 0 1280x720x24" bash tools/daily-shots.sh OUTDIR
#
# Plays a fresh save in a real window with xdotool: DAILY SPIN, FREE SPIN, a picture while the wheel
# turns (wheel-spinning.png), the win (wheel-won.png), COLLECT (wheel-at-rest.png: the won sector under the
# pointer), the wheel's X, DAILY REWARD, the calendar
# with day 1 due (daily-calendar.png), CLAIM (daily-claimed.png), OK, and the calendar counting down to
# day 2 (daily-countdown.png). Saves and logs go to OUTDIR/work. Exits non-zero naming the missing picture.
set -euo pipefail
NAME=daily-shots
# shellcheck source=tools/lib/shots.sh
. "$(dirname "$0")/lib/shots.sh"
shots_prepare "$@"

GAME_PID=""
cleanup() { if [ -n "$GAME_PID" ] && kill -0 "$GAME_PID" 2>/dev/null; then kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null; fi; }
trap cleanup EXIT

# --no-ads: the paced interstitial that may follow the wheel's back button would cover the calendar's picture
(cd "$WORK" && exec dotnet "$GAME" --data-dir "$WORK" --no-ads) >"$WORK/game.log" 2>&1 &
GAME_PID=$!

wait_for() { # wait_for SECONDS TEXT: the game's log shows TEXT
    local end=$(( $(date +%s) + $1 ))
    while [ "$(date +%s)" -le "$end" ]; do
        grep -q -F "$2" "$WORK/game.log" && return 0
        kill -0 "$GAME_PID" 2>/dev/null || { echo "daily-shots: the game ended (see $WORK/game.log)" >&2; exit 1; }
        sleep 0.2
    done
    echo "daily-shots: timed out waiting for '$2'" >&2; exit 1
}
click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.3; }

wait_for 60 "scene 1 (Menu) loaded"
sleep 1.5
wid=$(xdotool search --name "Strike Force Commando" | head -1 || true)
if [ -n "$wid" ]; then xdotool windowfocus "$wid" 2>/dev/null || true; fi
# where the controls are, in window pixels (the 1280x720 canvas, y down)
click 1170 170          # DailySpinButton: anchor (1,1), pos (-110,-170)
sleep 0.5
click 940 270           # FreeSpin: the spin box 1120x620 centred, button at (300,90)
sleep 1.2
shot wheel-spinning
sleep 4
shot wheel-won
click 770 500           # SpinCollect: the win box 640x400 centred, button at (0.5,0) (130,60)
sleep 0.5
shot wheel-at-rest
click 1166 84           # SpinBack: the spin box's corner, (1,1) (-34,-34)
sleep 0.5
click 1170 300          # DailyRewardButton: (1,1) (-110,-300)
sleep 0.8
shot daily-calendar
click 640 556           # DailyRewardsClaim: the calendar box 1140x560 at (0,10), button at (0.5,0) (0,74)
sleep 0.6
shot daily-claimed
click 500 506           # DailyRewardsRewardOk: the reward box 620x420 centred, button at (0.5,0) (-140,64)
sleep 0.6
shot daily-countdown
