# Shared by tools/record-fight.sh and tools/record-latency.sh (source it, do not run it): a PulseAudio server of
# the script's own (its own socket and runtime folder, so nothing else on the machine is touched) with one null
# sink, "fight", whose monitor the script records. Set NAME (for messages) and OUT before sourcing; it makes WORK
# and cleans it, the server and the recorder up when the script exits.

need_tools() { # need_tools TOOL...: stop with one message when one is missing
    for tool in "$@"; do
        command -v "$tool" >/dev/null 2>&1 || { echo "$NAME: $tool is missing (apt-get install pulseaudio pulseaudio-utils xvfb xdotool)" >&2; exit 2; }
    done
}

mkdir -p "$OUT"
WORK=$(mktemp -d "${TMPDIR:-/tmp}/$NAME-audio.XXXXXX")
PULSE_PID=""; REC_PID=""
sound_cleanup() {
    if [ -n "$REC_PID" ]; then kill "$REC_PID" 2>/dev/null || true; fi
    if [ -n "$PULSE_PID" ]; then kill "$PULSE_PID" 2>/dev/null || true; fi
    wait 2>/dev/null || true
    rm -rf "$WORK"
}
trap sound_cleanup EXIT

build_release() { # the game and the meter, in Release
    echo "$NAME: building"
    dotnet build src/Desktop -c Release -v q -nologo >"$OUT/build.log" 2>&1 || { cat "$OUT/build.log" >&2; exit 1; }
    dotnet build tools/WavStats -c Release -v q -nologo >>"$OUT/build.log" 2>&1 || { cat "$OUT/build.log" >&2; exit 1; }
}

start_sound_server() { # the server for this run only, with the null sink as its default
    mkdir -p "$WORK/run" "$WORK/home" "$WORK/data"
    export XDG_RUNTIME_DIR="$WORK/run" HOME="$WORK/home"
    export PULSE_SERVER="unix:$WORK/pulse.sock"
    pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --system=false \
        -L "module-native-protocol-unix socket=$WORK/pulse.sock auth-anonymous=1" \
        -L "module-null-sink sink_name=fight format=float32le rate=44100 channels=2" \
        >"$OUT/pulse.log" 2>&1 &
    PULSE_PID=$!
    for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
    pactl info >/dev/null 2>&1 || { echo "$NAME: the sound server did not start (see $OUT/pulse.log)" >&2; exit 1; }
    pactl set-default-sink fight
}
