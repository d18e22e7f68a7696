#!/usr/bin/env bash
# The game on a disk with no room left, for real: a 64 KB tmpfs holds the data folder, two bot wins make a save
# and a log, then the disk is filled to the last byte and the game is started again.
#
#   bash tools/full-disk.sh [WORKDIR] [--shot]
#
# Needs to be allowed to mount a tmpfs (root, or a user namespace that allows it); where it cannot, it says why and
# exits 0 without checking anything. With --shot (and xvfb-run) it also takes a picture of the menu's notice.
# Prints one line per check and exits 1 if any failed.
set -uo pipefail
cd "$(dirname "$0")/.."
work=${1:-$(mktemp -d /tmp/sf-full-disk-XXXXXX)}
shot=0; [ "${2:-}" = "--shot" ] && shot=1
mkdir -p "$work"
data="$work/data"
mkdir -p "$data"

if ! mount -t tmpfs -o size=64k tmpfs "$data" 2>"$work/mount.err"; then
  echo "full-disk: skipped: a 64 KB tmpfs cannot be mounted here ($(tr '\n' ' ' <"$work/mount.err"))"
  exit 0
fi
trap 'umount "$data" 2>/dev/null' EXIT

dotnet build -v q -nologo src/Desktop >/dev/null || { echo "full-disk: the game does not build"; exit 1; }
game=(dotnet src/Desktop/bin/Debug/net10.0/strikeforce.dll --headless --data-dir "$data")
failed=0
check() { if eval "$2"; then echo "ok    $1"; else echo "FAIL  $1"; failed=1; fi; }
# what the save holds of the wins: levels completed, stars, runs played
progress() { python3 -c 'import json,sys; v=json.load(open(sys.argv[1]))["values"]; print("levelCompleted=%s star=%s PlayCount=%s" % tuple(v.get(k,{}).get("i",0) for k in ("levelCompleted","star","PlayCount")))' "$data/prefs.json"; }

# a save and a good log, made while there is room (the game's own files take about half of the 64 KB)
"${game[@]}" --level 1 --autoplay >"$work/run-1.out" 2>&1
check "level 1 won with room on the disk" "grep -q 'result: win level=1' '$work/run-1.out'"
before_save=$(sha256sum <"$data/prefs.json"); before=$(progress)
good_log=$(sha256sum <"$data/strikeforce.log")

# no room left: a file that takes every block there is
dd if=/dev/zero of="$data/filler" bs=1k 2>/dev/null
echo "      disk: $(df -k "$data" | awk 'NR==2 {print $2" KB, "$4" KB free"}') (the save: $before)"

# the menu, twice (a second failed start must not push the good log out), then level 3 with the bot
"${game[@]}" --frames 1200 >"$work/full-menu-1.out" 2>&1; menu_rc=$?
"${game[@]}" --frames 1200 >"$work/full-menu-2.out" 2>&1
check "the game starts on the full disk and reaches the menu (exit $menu_rc)" "[ $menu_rc -eq 0 ] && grep -q 'scene 1 (Menu) loaded' '$work/full-menu-1.out'"
check "the menu shows the PROGRESS NOT SAVED notice" "grep -q 'PROGRESS NOT SAVED notice shown' '$work/full-menu-1.out'"
check "the log sink said once that it cannot write, and went to the console" "[ \$(grep -c 'log: cannot write' '$work/full-menu-1.out') -eq 1 ]"
"${game[@]}" --level 3 --autoplay >"$work/full-level3.out" 2>&1; l3_rc=$?
check "level 3 is won by the bot on the full disk (exit $l3_rc)" "[ $l3_rc -eq 0 ] && grep -q 'result: win level=3' '$work/full-level3.out'"
check "nothing reached game code as an exception" "! grep -qE 'Unhandled exception|\\[Exception\\]' '$work/full-menu-1.out' '$work/full-menu-2.out' '$work/full-level3.out'"
check "the old save is intact" "[ \"\$(sha256sum <'$data/prefs.json')\" = '$before_save' ]"
check "the last good log is intact as strikeforce.1.log" "[ \"\$(sha256sum <'$data/strikeforce.1.log')\" = '$good_log' ]"
if [ $shot -eq 1 ] && command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Desktop/bin/Debug/net10.0/strikeforce.dll --data-dir "$data" --frames 1200 \
    --screenshot "$work/full-disk-notice.png" >"$work/full-shot.out" 2>&1
  check "a picture of the notice: $work/full-disk-notice.png" "[ -s '$work/full-disk-notice.png' ]"
fi

# room again: the next win is saved
rm -f "$data/filler"
{ df -k "$data"; ls -laR "$data"; } >"$work/freed-disk.txt"
"${game[@]}" --level 3 --autoplay >"$work/freed-level3.out" 2>&1
after=$(progress)
check "with room again the next win of level 3 is saved ($before -> $after)" \
  "grep -q 'result: win level=3' '$work/freed-level3.out' && [ \"\$(sha256sum <'$data/prefs.json')\" != '$before_save' ]"
echo "      outputs in $work"
exit $failed
