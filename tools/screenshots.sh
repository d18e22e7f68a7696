#!/usr/bin/env bash
# Screenshots of every screen: bash tools/screenshots.sh OUTDIR
#
# Starts its own Xvfb display, runs the game in a real window on it and drives it the way a player
# would, with xdotool: mouse moves, plain clicks and key presses. At every stop it presses F12, waits for the
# game's own screenshot to appear in the data folder and copies it to OUTDIR under the stop's name.
#
#   main run, one fresh save, every step by real input:
#     01-start 02-home 03-settings 04-guns 05-mode 06-levels 07-loading 08-briefing 09-hud 10-pause,
#     resume, then level 1 won in the window (walk with W, turn with relative mouse moves, fire with
#     plain left clicks; tools/tour/Aim finds the deer in F12 pictures and steers the mouse onto it),
#     11-win, NEXT, level 2 won by tools/tour/Aim's fight (11-win-level2), NEXT, level 3 (11-win-level3), HOME,
#     12-home-after, PLAY, SELECT, mode, 13-levels-after; 02-quit (Escape on the home screen), the gun list's
#     three tabs (04-guns, 04-guns-assault, 04-guns-precision). The main run plays with the ads on: a full-screen
#     ad is closed with its X once it shows, read from the screen; the aim reads nothing but the screen.
#     (12-home-after-promo.png too, when the cross-promotion panel opens over the home screen)
#   not by clicks: 01-start, 02-home and 08-briefing come by themselves (the start scene's timer, the
#   level's one-second wait); the HUD's pause button cannot be clicked while the view holds the mouse,
#   so 10-pause comes from the Escape key, as in the game itself.
#   separate runs:
#     14-lose      --level 20 --mode classic: START clicked, walk into the enemy's fire, stand until killed
#     15-fight     --level 12 --autoplay --frames 900 --screenshot (the bot plays; no input from here)
#     22-minimap-arc --level 1: START, then 50 s at the spawn with the deer out of sight, the map's arc toward it
#     (23-hit-marker and 24-damage-mark are kept from the fights of levels 2 and 3 when the aim saw them)
#     16-layout03 17-layout14 18-layout22   --level N --frames 240 --screenshot, the briefing closed by
#                  clicking its START MISSION button
#
# Needs: the .NET SDK, Xvfb, xdotool. Writes OUTDIR/NN-name.png, and OUTDIR/work/ (the saves, the
# game's logs and this script's log). Exits non-zero, naming each missing stop, when any stop is missing.
set -euo pipefail

if [ $# -ne 1 ] || [ "$1" = "-h" ] || [ "$1" = "--help" ]; then
    echo "usage: tools/screenshots.sh OUTDIR" >&2
    exit 2
fi
for tool in dotnet Xvfb xdotool; do
    command -v "$tool" >/dev/null 2>&1 || { echo "screenshots: $tool is not installed" >&2; exit 2; }
done

REPO=$(cd "$(dirname "$0")/.." && pwd)
OUT=$(mkdir -p "$1" && cd "$1" && pwd)
WORK="$OUT/work"
rm -rf "$WORK"
mkdir -p "$WORK"
LOG="$WORK/tour.log"
GAME="$REPO/src/Desktop/bin/Debug/net10.0/strikeforce.dll"
AIM="$REPO/tools/tour/Aim/bin/Debug/net10.0/aim.dll"
STOPS="01-start 02-home 02-quit 03-settings 04-guns 04-guns-assault 04-guns-precision 05-mode 06-levels 07-loading 08-briefing 09-hud 10-pause
11-win 11-win-level2 11-win-level3 12-home-after 13-levels-after 14-lose 15-fight 16-layout03 17-layout14 18-layout22
19-mission-briefing 20-store-primary 21-store-secondary 22-minimap-arc"

XVFB_PID=""
GAME_PID=""
DATA=""
GAME_LOG=""
STOP=""
FAILED=""
T0=$(date +%s)

say() { echo "screenshots: $*" | tee -a "$LOG" >&2; }

cleanup() {
    # never leave a key or button held on the display, then end what this script started
    if [ -n "$XVFB_PID" ]; then
        xdotool keyup w mouseup 1 >/dev/null 2>&1 || true
    fi
    stop_game
    if [ -n "$XVFB_PID" ] && kill -0 "$XVFB_PID" 2>/dev/null; then
        kill "$XVFB_PID" 2>/dev/null
        wait "$XVFB_PID" 2>/dev/null
    fi
    XVFB_PID=""
}
trap cleanup EXIT
trap 'say "interrupted"; exit 130' INT TERM

# ---- building ----
say "building the game and the tour's helper"
if ! dotnet build "$REPO/src/Desktop" -nologo -v q >"$WORK/build.log" 2>&1 \
    || ! dotnet build "$REPO/tools/tour/Aim" -nologo -v q >>"$WORK/build.log" 2>&1; then
    tail -20 "$WORK/build.log" >&2
    say "the build failed (see $WORK/build.log)"
    exit 1
fi
aim() { dotnet "$AIM" "$@"; }

# ---- the display ----
# shellcheck source=tools/lib/display.sh
. "$REPO/tools/lib/display.sh"
start_display 90 140 "$WORK/xvfb.log" || { say "no display"; exit 1; }
say "display $DISPLAY (Xvfb pid $XVFB_PID)"

# ---- small helpers ----

# fail "why": the current stop is missing
fail() {
    say "stop $STOP FAILED: $*"
    FAILED="$FAILED $STOP"
    return 1
}

# wait_until SECONDS WHAT COMMAND...: polls the command every 0.2 s
wait_until() {
    local secs=$1 what=$2; shift 2
    local end=$(( $(date +%s) + secs ))
    while [ "$(date +%s)" -le "$end" ]; do
        "$@" >/dev/null 2>&1 && return 0
        if [ -n "$GAME_PID" ] && ! kill -0 "$GAME_PID" 2>/dev/null; then
            fail "the game ended while waiting for $what (see $GAME_LOG)"
            return 1
        fi
        sleep 0.2
    done
    fail "timed out after ${secs}s waiting for $what"
}

log_count() { grep -c -F "$1" "$GAME_LOG" 2>/dev/null || true; }
# log_has TEXT N: the game's log holds TEXT at least N times
log_has() { [ "$(log_count "$1")" -ge "$2" ]; }
pref_at_least() { local v; v=$(aim pref "$DATA" "$1"); [ -n "$v" ] && awk -v a="$v" -v b="$2" 'BEGIN { exit !(a >= b) }'; }
window_up() { xdotool search --name "Strike Force Commando" >/dev/null 2>&1; }
# the game's window gets the keyboard: without a window manager a closed window's focus is not passed on
focus_game() {
    local wid
    xdotool mousemove 640 360
    wid=$(xdotool search --name "Strike Force Commando" 2>/dev/null | head -1)
    [ -n "$wid" ] && xdotool windowfocus "$wid" 2>/dev/null
    sleep 0.2
}
game_gone() { ! kill -0 "$GAME_PID" 2>/dev/null; }

# wait_exit SECONDS WHAT: waits for a run that ends by itself (--frames)
wait_exit() {
    local end=$(( $(date +%s) + $1 ))
    while [ "$(date +%s)" -le "$end" ]; do
        if game_gone; then wait "$GAME_PID" 2>/dev/null; GAME_PID=""; return 0; fi
        sleep 0.2
    done
    fail "timed out after $1s waiting for $2"
}

start_game() { # start_game NAME [--ads] ARGS...: a fresh save under work/NAME, the game in the background
    local name=$1; shift
    local ads=--no-ads
    if [ "${1:-}" = "--ads" ]; then ads=""; shift; fi
    DATA="$WORK/$name"
    GAME_LOG="$WORK/$name.log"
    mkdir -p "$DATA"
    # started in its data folder: raylib drops its own copy of each F12 picture in the starting folder
    # the main run plays with the ads on, as a player meets them; the separate runs with --no-ads
    (cd "$DATA" && exec dotnet "$GAME" --data-dir "$DATA" $ads "$@") >"$GAME_LOG" 2>&1 &
    GAME_PID=$!
    say "$name: game started (pid $GAME_PID): $*"
    wait_until 60 "the game's window" window_up || return 1
    focus_game
}

stop_game() {
    if [ -n "$GAME_PID" ] && kill -0 "$GAME_PID" 2>/dev/null; then
        kill "$GAME_PID" 2>/dev/null
        for _ in $(seq 1 25); do kill -0 "$GAME_PID" 2>/dev/null || break; sleep 0.2; done
        kill -9 "$GAME_PID" 2>/dev/null || :
    fi
    if [ -n "$GAME_PID" ]; then wait "$GAME_PID" 2>/dev/null || :; fi
    GAME_PID=""
}

# clear_ad: a full-screen ad on the screen (its yellow "Ad" badge) is closed with its X once it shows, as a
# player does; read from the screen alone
clear_ad() {
    local i
    for i in $(seq 1 40); do
        grab || return 1
        aim probe "$SHOT" 24 22 242 183 5 30 >/dev/null || return 0
        [ "$i" -eq 1 ] && say "a full-screen ad is up; waiting for its X"
        if aim probe "$SHOT" 1215 20 64 69 76 30 >/dev/null; then
            # the pointer goes back to the middle: the view's relative turns must not start at the screen's edge
            xdotool mousemove 1230 32; sleep 0.1; xdotool click 1; sleep 0.3; xdotool mousemove 640 360; sleep 0.3
        else
            sleep 0.5
        fi
    done
    fail "a full-screen ad did not close"
}

# click X Y: a plain left click at a point of the 1280x720 window (xdotool's own, press and release at once),
# once no full-screen ad stands in the way
click() {
    [ "${ADS_ON:-0}" = 1 ] && { clear_ad || return 1; }
    xdotool mousemove "$1" "$2"
    sleep 0.1
    xdotool click 1
    sleep 0.2
}

shots() { ls "$DATA"/screenshot-*.png 2>/dev/null | sort; }
SHOT=""
# grab: F12, then wait for the game's new picture to be written in full; its path in $SHOT.
# A key sent while the window is still coming up can be lost, so F12 goes again after 1.5 s.
grab() {
    local before now f i
    before=$(shots)
    for i in $(seq 1 50); do
        [ $(( (i - 1) % 15 )) -eq 0 ] && xdotool key F12
        sleep 0.1
        now=$(shots)
        f=$(comm -13 <(echo "$before") <(echo "$now") | head -1)
        if [ -n "$f" ] && tail -c 12 "$f" 2>/dev/null | grep -q IEND; then SHOT=$f; return 0; fi
    done
    fail "F12 wrote no screenshot within 5 s"
}

keep() { cp "$SHOT" "$OUT/$STOP.png" && say "stop $STOP: $(basename "$SHOT") -> $STOP.png"; }

# capture: this stop's picture as it is now
capture() { grab && keep; }

# see_when SECONDS X Y R G B [TOL]: pictures until the pixel at X,Y shows the colour (the last in $SHOT)
see_when() {
    local secs=$1; shift
    local end=$(( $(date +%s) + secs )) seen=""
    while [ "$(date +%s)" -le "$end" ]; do
        grab || return 1
        # an ad that opened after the last click is closed first, as a player would, then the screen is looked at again
        if [ "${ADS_ON:-0}" = 1 ] && aim probe "$SHOT" 24 22 242 183 5 30 >/dev/null; then
            clear_ad || return 1
            end=$(( end + 8 ))
            continue
        fi
        seen=$(aim probe "$SHOT" "$@") && return 0
        sleep 0.3
    done
    fail "the screen did not show it: at $1,$2 the colour was $seen, not $3 $4 $5 (last picture: $SHOT)"
}

# capture_when SECONDS X Y R G B [TOL]: as see_when, and the picture is this stop's
capture_when() { see_when "$@" && keep; }

# not_showing X Y R G B: fails when the last picture shows the colour at the point
not_showing() {
    local seen
    if seen=$(aim probe "$SHOT" "$@" 24); then fail "still showing $seen at $1,$2"; return 1; fi
    return 0
}

# ---- where the controls are ----
# The UI is laid out in a 1280x720 canvas with y up; these are the same points in window pixels (y down).
HOME_SETTINGS="1140 52"   # MainPanel2/SettingsButton: anchor (1,1), pos (-140,-52)
SETTINGS_CLOSE="956 54"   # SettingsPanelBox 700x680 centred, SettingsClose at (1,1) (-34,-34)
HOME_PLAY="270 400"       # MainPanel1/PlayButton: anchor (0,0.5), pos (270,-40)
GUN_SELECT="875 659"      # GunBar (0.5,0) (235,90) 760x150; SelectGun at its (0.5,0) (0,46)
MODE_CLASSIC="410 370"    # ClassicMode: (0.5,0.5) (-230,-10)
MODE_NEXT="1130 650"      # ModeNext: (1,0) (-150,70)
LEVEL_1="320 280"         # LevelButton1: (0.5,0.5) (-320,80) on the page
LEVEL_PLAY="1130 650"     # LevelPlay: (1,0) (-150,70), shown once a level is picked
BRIEF_START="640 511"     # MissionWindow 720x430 centred; Disable_missionPanel at (0.5,0) (0,64)
PAUSE_RESUME="640 490"    # PauseWindow 720x560 centred; OnResume at (0.5,0) (0,150)
WIN_HOME="390 510"        # WinWindow 780x600 centred; home at (0.5,0) (-250,150)
WIN_REWARD="500 370"      # rewardBtn at (0.5,1) (-140,-310) of the WinWindow
MULTIPLIER_CLOSE="920 204" # Reward2xWindow 640x380 centred; skipReward2xPanel at (1,1) (-40,-34)
TAP_SCREEN="640 650"      # tapToHome: the whole screen is its button
PROMO_CLOSE="986 184"     # CrossPromotionPanelBox 760x420 centred, PromoClose at (1,1) (-34,-34)
LEVEL_BRIEFING="860 650"  # BriefingEntry/BriefingButton: (1,0) (-420,70), shown for the next mission ("LevelCount")
BRIEFING_PRIMARY="410 440" # MissionBriefing/BriefingPrimary card: (0.5,0.5) (-230,-80)
STORE_SECONDARY="331 128" # WeaponStore/StoreSecondaryTab: (0,1) (331,-128)
GUN_TAB_ASSAULT="226 211"  # GunList 420x530 at (0,0) (226,278); GunTab1 at its (0.5,1) (0,-34)
GUN_TAB_PRECISION="362 211" # GunTab2 at (136,-34)
QUIT_NO="820 497"         # QuitPanelBox 600x340 centred; QuitNo at (0.5,0) (180,60)
WIN_NEXT="860 510"        # WinWindow 780x600 centred; Next at (0.5,0) (220,150)

# ---- the main run ----
main_run() {
    STOP=01-start
    ADS_ON=0
    start_game tour --ads || return 1
    wait_until 30 "the start scene" log_has "scene 0 (Start) loaded" 1 || return 1
    xdotool mousemove 640 360
    sleep 0.5
    capture_when 3 950 620 27 27 29 14 || return 1      # the loading bar's dark track, gone in the menu

    STOP=02-home
    wait_until 30 "the menu scene" log_has "scene 1 (Menu) loaded" 1 || return 1
    sleep 1.2
    capture_when 10 150 380 208 138 22 20 || return 1   # the orange PLAY button
    ADS_ON=1

    STOP=02-quit
    xdotool key Escape                                  # back, on the home screen: the game asks before quitting
    sleep 0.5
    capture_when 10 400 200 242 161 26 20 || return 1   # the dialog's orange head
    xdotool key Escape                                  # NO
    sleep 0.5
    grab && not_showing 400 200 242 161 26 || return 1

    STOP=03-settings
    click $HOME_SETTINGS
    capture_when 10 400 40 242 161 26 20 || return 1    # the panel's orange head
    click $SETTINGS_CLOSE

    STOP=04-guns
    click $HOME_PLAY
    sleep 0.6
    capture_when 10 760 680 208 138 22 20 || return 1   # the SELECT button
    STOP=04-guns-assault
    click $GUN_TAB_ASSAULT
    sleep 0.4
    capture || return 1
    STOP=04-guns-precision
    click $GUN_TAB_PRECISION
    sleep 0.4
    capture || return 1
    click 90 211                                        # back to the sidearms, the pistol picked

    STOP=05-mode
    click $GUN_SELECT
    sleep 0.5
    # the time mode's card, locked on a fresh save: its band under the lock's shade
    capture_when 10 700 250 22 49 82 20 || return 1

    STOP=06-levels
    click $MODE_CLASSIC
    click $MODE_NEXT
    sleep 0.5
    capture_when 10 1218 350 208 138 22 20 || return 1  # the orange next-page arrow
    aim probe "$SHOT" 480 240 15 21 29 12 >/dev/null || fail "level 2 is not locked on a fresh save" || return 1

    STOP=07-loading
    click $LEVEL_1
    click $LEVEL_PLAY
    sleep 1.0
    capture_when 5 100 100 17 22 31 12 || return 1      # the loading panel's dark cover
    log_has "scene 2 (Level) loaded" 1 && { fail "the level opened before the loading panel was taken"; return 1; }

    STOP=08-briefing
    wait_until 30 "the level scene" log_has "scene 2 (Level) loaded" 1 || return 1
    capture_when 15 400 183 242 148 26 20 || return 1   # the briefing's orange head

    STOP=09-hud
    click $BRIEF_START
    sleep 1.0
    grab && not_showing 400 183 242 148 26 && keep || return 1

    STOP=10-pause
    xdotool key Escape
    sleep 0.5
    capture_when 10 400 118 242 148 26 20 || return 1   # the pause window's orange head
    click $PAUSE_RESUME
    sleep 0.5
    grab && not_showing 400 118 242 148 26 || return 1

    STOP=11-win
    win_level_1 || return 1
    see_win || return 1
    keep
    say "level 1 won (the screen shows MISSION COMPLETE)"

    # levels 2 and 3: NEXT, the briefing's START, then the aim fights by what it sees until the win panel shows
    local n
    for n in 2 3; do
        STOP=11-win-level$n
        click $WIN_NEXT
        wait_until 60 "level $n" log_has "scene 2 (Level) loaded" "$n" || return 1
        clear_ad || return 1
        see_when 30 400 183 242 148 26 20 || return 1   # its briefing
        click $BRIEF_START
        sleep 0.5
        say "fighting level $n (see $WORK/fight$n.log)"
        if ! timeout 400 dotnet "$AIM" fight "$DATA" 360 "$WORK" >"$WORK/fight$n.log" 2>&1; then
            tail -3 "$WORK/fight$n.log" | tee -a "$LOG"
            fail "level $n was not won"
            return 1
        fi
        tail -1 "$WORK/fight$n.log" | tee -a "$LOG"
        see_win || return 1
        keep
    done
    [ -s "$WORK/hit-marker.png" ] && cp "$WORK/hit-marker.png" "$OUT/23-hit-marker.png"
    [ -s "$WORK/damage-mark.png" ] && cp "$WORK/damage-mark.png" "$OUT/24-damage-mark.png"

    STOP=12-home-after
    click $WIN_HOME
    sleep 0.5
    click $TAP_SCREEN
    wait_until 30 "the menu after the level" log_has "scene 1 (Menu) loaded" 2 || return 1
    sleep 1.2
    # The second menu of a run opens the cross-promotion panel over the home screen (the first one, on a
    # fresh save, hides it). Kept as an extra picture, then closed with its X.
    grab || return 1
    if aim probe "$SHOT" 300 184 242 161 26 20 >/dev/null; then
        cp "$SHOT" "$OUT/12-home-after-promo.png" && say "stop $STOP: the cross-promotion panel is open -> 12-home-after-promo.png"
        click $PROMO_CLOSE
        sleep 0.4
    fi
    capture_when 10 150 380 208 138 22 20 || return 1
    coins=$(aim pref "$DATA" gold)
    say "coins at home: $coins (a fresh save starts with 500)"
    pref_at_least gold 501 || { fail "the coins did not rise ($coins)"; return 1; }

    STOP=13-levels-after
    click $HOME_PLAY
    sleep 0.6
    click $GUN_SELECT
    sleep 0.5
    click $MODE_CLASSIC
    click $MODE_NEXT
    sleep 0.5
    capture_when 10 1218 350 208 138 22 20 || return 1
    # level 4's button without its lock, three wins later
    aim probe "$SHOT" 800 240 38 53 73 14 >/dev/null || fail "level 4 is still locked after the wins" || return 1

    STOP=19-mission-briefing
    click $LEVEL_BRIEFING
    sleep 0.5
    capture_when 10 195 200 242 161 26 20 || return 1   # the orders' orange band

    STOP=20-store-primary
    click $BRIEFING_PRIMARY
    sleep 0.8
    capture_when 10 40 140 208 138 22 20 || return 1    # the PRIMARY tab's pressed look

    STOP=21-store-secondary
    click $STORE_SECONDARY
    sleep 0.5
    capture_when 10 250 140 242 161 26 20 || return 1   # the SECONDARY tab's pressed look, under the pointer
}

# Level 1 is one deer. The player stands at (5.5, -16) facing +Z (content/levels/level01.json); the deer
# starts at (14.88, 5.12) and walks route1 back and forth: (0.38,17.88), (-12.12,9.88), (-13.62,-4.88),
# around the red barn at x -5.6..3.4, z 3.4..10.2. A wall (x 0.95..8.95 at z -0.93, higher than the eye)
# hides it from the spawn within seconds, so walk to the barn's north-west corner, (-7.2, 9.5), where
# every leg after the first is in sight: 13 m west (turn -76 degrees), then 22.5 m north (turn back).
# The look turns 0.1 x sensitivity degrees a mouse pixel (the "Mouse X" axis is 0.1 a pixel; the game
# sets the sensitivity to 2 + 3 x the saved slider, 0.4 on a fresh save), so 0.32 degrees a pixel.
# Walking is 4 m/s.
win_level_1() {
    local k
    k=0.4   # a fresh save's look sensitivity: nothing is read from the save
    px() { awk -v d="$1" -v s="$k" 'BEGIN { printf "%d", d / (0.1 * (2 + 3 * s)) + (d < 0 ? -0.5 : 0.5) }'; }
    say "walking to the barn's corner"
    xdotool mousemove_relative -- "$(px -76.3)" 0
    sleep 0.3
    xdotool keydown w; sleep 3.1; xdotool keyup w
    sleep 0.2
    xdotool mousemove_relative -- "$(px 75.3)" 0
    sleep 0.3
    xdotool keydown w; sleep 5.6; xdotool keyup w
    sleep 0.3
    say "hunting the deer (see $WORK/hunt.log)"
    if ! timeout 260 dotnet "$AIM" hunt "$DATA" 220 >"$WORK/hunt.log" 2>&1; then
        tail -3 "$WORK/hunt.log" | tee -a "$LOG"
        fail "the deer was not killed"
        return 1
    fi
    tail -1 "$WORK/hunt.log" | tee -a "$LOG"
}

# see_win: the win panel (MISSION COMPLETE, green) in the picture, the reward multiplier closed with its X
# when the ad manager offers it over the panel, and a full-screen ad closed when one is up
see_win() {
    local i
    for i in $(seq 1 40); do
        clear_ad || return 1
        aim probe "$SHOT" 400 98 51 173 77 20 >/dev/null && return 0
        if aim probe "$SHOT" 640 208 242 148 26 30 >/dev/null; then
            [ -s "$OUT/11-win-multiplier.png" ] || { cp "$SHOT" "$OUT/11-win-multiplier.png" && say "stop $STOP: the multiplier offer -> 11-win-multiplier.png"; }
            xdotool mousemove $MULTIPLIER_CLOSE; sleep 0.1; xdotool click 1; sleep 0.3
        fi
        sleep 0.5
    done
    fail "the win panel did not show"
}

# ---- the separate runs ----
arc_run() {
    STOP=22-minimap-arc
    start_game arc --level 1 --mode classic || return 1
    wait_until 30 "the level scene" log_has "scene 2 (Level) loaded" 1 || return 1
    see_when 15 400 183 242 148 26 20 || return 1      # the briefing
    click $BRIEF_START
    sleep 0.5
    # stand at the spawn, turned away from the farm so the deer is never in view: after 45 quiet seconds the map
    # points the way
    xdotool mousemove_relative -- 562 0
    sleep 50
    capture
}
lose_run() {
    STOP=14-lose
    start_game lose --level 20 --mode classic || return 1
    wait_until 30 "the level scene" log_has "scene 2 (Level) loaded" 1 || return 1
    see_when 15 400 183 242 148 26 20 || return 1      # the briefing
    click $BRIEF_START
    sleep 0.5
    # Enemies hit for 0.3 to 0.6 of 100 health, so standing at the spawn takes minutes; walk in among them.
    xdotool keydown w; sleep 5; xdotool keyup w
    wait_until 150 "the player's death" pref_at_least PlayerKill 1 || return 1
    capture_when 15 400 168 191 46 36 20                # MISSION FAILED, red
}

fight_run() {
    STOP=15-fight
    start_game fight --level 12 --autoplay --frames 900 --screenshot "$WORK/fight.png" || return 1
    wait_exit 180 "the end of the bot's 900 frames" || return 1
    [ -s "$WORK/fight.png" ] || { fail "the run wrote no picture (see $GAME_LOG)"; return 1; }
    cp "$WORK/fight.png" "$OUT/$STOP.png" && say "stop $STOP: $STOP.png ($(grep -m1 'result:' "$GAME_LOG" || echo 'still fighting at frame 900'))"
}

layout_run() { # layout_run STOP LEVEL
    STOP=$1
    local level=$2
    start_game "layout$level" --level "$level" --frames 240 --screenshot "$WORK/layout$level.png" || return 1
    wait_until 30 "the level scene" log_has "scene 2 (Level) loaded" 1 || return 1
    see_when 6 400 183 242 148 26 20 || return 1       # the briefing
    click $BRIEF_START
    wait_exit 60 "the end of the 240 frames" || return 1
    [ -s "$WORK/layout$level.png" ] || { fail "the run wrote no picture (see $GAME_LOG)"; return 1; }
    SHOT="$WORK/layout$level.png"
    keep
    # kept either way, so the layout can be seen, but a briefing still open is a failed stop
    not_showing 400 183 242 148 26
}

for s in $STOPS 12-home-after-promo 11-win-multiplier 23-hit-marker 24-damage-mark; do rm -f "$OUT/$s.png"; done
# a run that fails names its stop (fail) and the tour goes on to the next run; the summary below exits 1
main_run || :; stop_game
# TOUR_MAIN_ONLY=1 plays the main run alone (the stops of the other runs are then reported missing)
if [ "${TOUR_MAIN_ONLY:-0}" != 1 ]; then
lose_run || :; stop_game
fight_run || :; stop_game
arc_run || :; stop_game
layout_run 16-layout03 3 || :; stop_game
layout_run 17-layout14 14 || :; stop_game
layout_run 18-layout22 22 || :; stop_game
fi

missing=""
for s in $STOPS; do
    if [ ! -s "$OUT/$s.png" ] || [[ " $FAILED " == *" $s "* ]]; then missing="$missing $s"; fi
done
say "done in $(( $(date +%s) - T0 )) s"
if [ -n "$missing" ]; then
    say "MISSING:$missing"
    exit 1
fi
say "all $(echo $STOPS | wc -w) stops are in $OUT"
