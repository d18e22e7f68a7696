#!/usr/bin/env bash
# The README's pictures: bash tools/docs-shots.sh
# Plays the screenshot tour (tools/screenshots.sh, real input under its own Xvfb) and copies the main screens
# into docs/screenshots/, so the README always shows the game as it is. Needs what the tour needs.
set -euo pipefail
REPO=$(cd "$(dirname "$0")/.." && pwd)
TOUR=$(mktemp -d)
trap 'rm -rf "$TOUR"' EXIT
bash "$REPO/tools/screenshots.sh" "$TOUR"
mkdir -p "$REPO/docs/screenshots"
for pair in 02-home:home 04-guns:guns 06-levels:levels 09-hud:hud 15-fight:fight 11-win:win \
            19-mission-briefing:briefing 20-store-primary:store; do
    from=${pair%%:*}; to=${pair##*:}
    cp "$TOUR/$from.png" "$REPO/docs/screenshots/$to.png"
done
echo "docs-shots: docs/screenshots/ updated from the tour"
