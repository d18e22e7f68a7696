# Shared by the screenshot scripts that run under xvfb-run (source it, do not run it). Set NAME first.
# shots_prepare "$@": checks the call (one OUTDIR), the tools and the display, makes OUTDIR and a fresh
# OUTDIR/work, builds the game; sets REPO, OUT, WORK and GAME.
# shot PICTURE: F12, then the game's new picture in WORK is copied to OUT/PICTURE.png (exits when none comes).
shots_prepare() {
    if [ $# -ne 1 ]; then echo "usage: tools/$NAME.sh OUTDIR (under xvfb-run -a)" >&2; exit 2; fi
    for tool in dotnet xdotool; do command -v "$tool" >/dev/null 2>&1 || { echo "$NAME: $tool is not installed" >&2; exit 2; }; done
    [ -n "${DISPLAY:-}" ] || { echo "$NAME: no display; run it under xvfb-run -a" >&2; exit 2; }
    REPO=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
    OUT=$(mkdir -p "$1" && cd "$1" && pwd)
    WORK="$OUT/work"
    rm -rf "$WORK"; mkdir -p "$WORK"
    GAME="$REPO/src/Desktop/bin/Debug/net10.0/strikeforce.dll"
    dotnet build "$REPO/src/Desktop" -nologo -v q >"$WORK/build.log" 2>&1 || { tail -20 "$WORK/build.log" >&2; exit 1; }
}

shot() {
    local before f i
    before=$(ls "$WORK"/screenshot-*.png 2>/dev/null | sort || true)
    xdotool key F12
    for i in $(seq 1 50); do
        sleep 0.1
        f=$(comm -13 <(echo "$before") <(ls "$WORK"/screenshot-*.png 2>/dev/null | sort) | head -1)
        if [ -n "$f" ] && tail -c 12 "$f" | grep -q IEND; then cp "$f" "$OUT/$1.png"; echo "$NAME: $1.png"; return 0; fi
    done
    echo "$NAME: no picture for $1" >&2; exit 1
}
