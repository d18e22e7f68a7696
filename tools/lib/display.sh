# Shared by the tools that open the game in a window (source it, do not run it).
# start_display FIRST LAST LOG: an Xvfb display of the script's own, 1280x720, on the first free number from FIRST
# to LAST, its output in LOG; sets DISPLAY and XVFB_PID and waits until it answers. The caller stops it at exit.
start_display() {
    local first=$1 last=$2 log=$3 n num=""
    for n in $(seq "$first" "$last"); do
        if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then num=$n; break; fi
    done
    [ -n "$num" ] || { echo "no free display number between :$first and :$last" >&2; return 1; }
    Xvfb ":$num" -screen 0 1280x720x24 -nolisten tcp >"$log" 2>&1 &
    XVFB_PID=$!
    export DISPLAY=":$num"
    if ! command -v xdotool >/dev/null 2>&1; then sleep 1; return 0; fi
    for _ in $(seq 1 50); do
        xdotool getdisplaygeometry >/dev/null 2>&1 && return 0
        sleep 0.2
    done
    echo "Xvfb did not start on $DISPLAY (see $log)" >&2
    return 1
}
