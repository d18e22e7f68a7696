#!/usr/bin/env bash
# A build for players: bash tools/publish.sh [OUTDIR] [--check]
#
# Publishes a self-contained linux-x64 build (no .NET SDK or runtime needed on the player's machine) into
# OUTDIR (default dist/strikeforce-linux-x64), with the .desktop entry and the icon beside it, and packs it
# as OUTDIR.tar.gz. With --check it then starts the build under Xvfb from a clean folder, with no dotnet on
# its PATH, and fails unless it reaches the menu.
#
# Install for one user after unpacking:
#   cp strikeforce.desktop ~/.local/share/applications/ && sed -i "s|^Exec=.*|Exec=$PWD/strikeforce|" ~/.local/share/applications/strikeforce.desktop
#   mkdir -p ~/.local/share/icons/hicolor/scalable/apps && cp strikeforce.svg ~/.local/share/icons/hicolor/scalable/apps/
set -euo pipefail
REPO=$(cd "$(dirname "$0")/.." && pwd)
OUT="$REPO/dist/strikeforce-linux-x64"
CHECK=0
for a in "$@"; do
    case "$a" in
        --check) CHECK=1 ;;
        -h|--help) sed -n 2,12p "$0"; exit 0 ;;
        *) OUT=$(mkdir -p "$a" && cd "$a" && pwd) ;;
    esac
done

rm -rf "$OUT"
dotnet publish "$REPO/src/Desktop" -c Release -r linux-x64 --self-contained true -p:DebugType=none -o "$OUT" --nologo -v quiet
cp "$REPO/packaging/strikeforce.desktop" "$REPO/packaging/strikeforce.svg" "$OUT/"
tar -czf "$OUT.tar.gz" -C "$(dirname "$OUT")" "$(basename "$OUT")"
echo "publish: $OUT ($(du -sh "$OUT" | cut -f1)), $OUT.tar.gz"

if [ $CHECK -eq 1 ]; then
    command -v xvfb-run >/dev/null || { echo "publish: --check needs xvfb-run" >&2; exit 2; }
    tmp=$(mktemp -d)
    trap 'rm -rf "$tmp"' EXIT
    # a clean folder and a PATH without dotnet: the build must carry its own runtime
    ( cd "$tmp" && xvfb-run -a -s "-screen 0 1280x720x24" bash -c \
        "env -i HOME=$tmp PATH=/nonexistent DOTNET_ROOT=/nonexistent DISPLAY=\$DISPLAY XAUTHORITY=\$XAUTHORITY \
         '$OUT/strikeforce' --data-dir '$tmp/save' --frames 960 --screenshot '$tmp/menu.png'" ) > "$tmp/run.log" 2>&1 || true
    if grep -q "scene 1 (Menu) loaded" "$tmp/run.log" && [ -s "$tmp/menu.png" ]; then
        echo "publish: the build started from a clean folder without dotnet and reached the menu"
    else
        echo "publish: the published build did not reach the menu:" >&2
        cat "$tmp/run.log" >&2
        exit 1
    fi
fi
