#!/usr/bin/env bash
# Screenshots of the level editor, driven by real clicks and keys:
#   xvfb-run -a -s "-screen 0 1280x720x24" bash tools/editor-shots.sh OUTDIR
#
# Opens the editor on shipped layout 12 (--edit 12) with a fresh save and takes: the plan view with a box
# selection (editor-plan.png), the free-fly view (editor-fly.png), two misplaced enemies and the problem
# list after a click on one of them (editor-problems.png), the key list (editor-keys.png), a play test of the
# level (editor-playtest.png), and the level screen's CUSTOM page with the saved level on it (custom-page.png).
# Saves and logs go to OUTDIR/work. Exits non-zero naming the missing picture.
set -euo pipefail
NAME=editor-shots
# shellcheck source=tools/lib/shots.sh
. "$(dirname "$0")/lib/shots.sh"
shots_prepare "$@"

GAME_PID=""
cleanup() { if [ -n "$GAME_PID" ] && kill -0 "$GAME_PID" 2>/dev/null; then kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true; fi; }
trap cleanup EXIT

start() { # start ARGS...: the game in a window on the work folder
    cleanup
    (cd "$WORK" && exec dotnet "$GAME" --data-dir "$WORK" --no-ads "$@") >>"$WORK/game.log" 2>&1 &
    GAME_PID=$!
}
wait_for() { # wait_for SECONDS TEXT: the game's log shows TEXT (counted from MARK lines on)
    local end=$(( $(date +%s) + $1 ))
    while [ "$(date +%s)" -le "$end" ]; do
        [ "$(grep -c -F "$2" "$WORK/game.log" || true)" -gt "${3:-0}" ] && return 0
        kill -0 "$GAME_PID" 2>/dev/null || { echo "editor-shots: the game ended (see $WORK/game.log)" >&2; exit 1; }
        sleep 0.2
    done
    echo "editor-shots: timed out waiting for '$2'" >&2; exit 1
}
seen() { grep -c -F "$1" "$WORK/game.log" || true; }
click() { xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.4; }
drag() { # drag X1 Y1 X2 Y2 with the left button
    xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15
    local i
    for i in 1 2 3 4 5 6; do xdotool mousemove $(( $1 + ($3 - $1) * i / 6 )) $(( $2 + ($4 - $2) * i / 6 )); sleep 0.08; done
    sleep 0.15; xdotool mouseup 1; sleep 0.5
}
focus() {
    local wid
    wid=$(xdotool search --name "Strike Force Commando" | head -1 || true)
    if [ -n "$wid" ]; then xdotool windowfocus "$wid" 2>/dev/null || true; fi
}

# where the controls are, in window pixels (the 1280x720 canvas, y down); the plan of layout 12 fills the view
start --edit 12
wait_for 60 "scene 4 (Editor) loaded"
sleep 2; focus
drag 600 75 790 250                      # a box over the north-east corner: six objects
xdotool mousemove 900 650; sleep 0.4
shot editor-plan
xdotool key Escape; sleep 0.3
click 630 503                            # a soldier in the middle of the yard
xdotool key Tab; sleep 1                 # the fly view, from south of the level
xdotool mousemove 640 300; sleep 0.3
shot editor-fly
xdotool key Tab; sleep 0.6
click 74 467                             # ENEMY
click 465 190                            # on a building's roof: inside it, not on open floor
click 945 300                            # beside the player's start: too close
click 74 79                              # SELECT
xdotool key Escape; sleep 0.4
click 300 660                            # the second problem: selects its enemy and brings it into view
xdotool mousemove 700 640; sleep 0.5
shot editor-problems
xdotool key ctrl+z; sleep 0.3; xdotool key ctrl+z; sleep 0.6
xdotool key F1; sleep 0.7
shot editor-keys
xdotool key Escape; sleep 0.4
n=$(seen "scene 2 (Level) loaded")
xdotool key F5                           # saved and played at once
wait_for 30 "scene 2 (Level) loaded" "$n"
sleep 3
click 640 510                            # START MISSION
sleep 2.5
xdotool keydown w; sleep 1.5; xdotool keyup w; sleep 0.4
shot editor-playtest
xdotool key Escape; sleep 1
n=$(seen "scene 4 (Editor) loaded")
click 760 575                            # EDITOR (the pause panel's way out of a play test)
wait_for 30 "scene 4 (Editor) loaded" "$n"
sleep 1.5

# the CUSTOM page: home, guns, mode, levels, CUSTOM
n=$(seen "scene 1 (Menu) loaded")
click 1234 27                            # EXIT
wait_for 30 "scene 1 (Menu) loaded" "$n"
sleep 2.5
click 985 184                            # the cross-promotion's X, when it shows
click 270 400                            # PLAY
sleep 1
click 875 658                            # SELECT
sleep 1
click 410 470                            # CLASSIC
click 1130 650                           # NEXT
sleep 1.2
click 936 52                             # CUSTOM
xdotool mousemove 700 420; sleep 0.5
shot custom-page
echo "editor-shots: done ($OUT)"
