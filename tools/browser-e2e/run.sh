#!/usr/bin/env bash
# End-to-end check of the browser with the real game in a window: a fresh data folder, the pack
# list, the built-in pack, a picture, a 6-piece game played to the end and back to the pictures.
# Screenshots: docs/browser/pack-list.png, picture-list.png, board.png (OUT=DIR writes elsewhere).
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/browser-e2e/run.sh
#
# Runs are seeded and step 1/60 s a frame, so each run repeats the one before it exactly; the
# script grows one screen at a time from the object dump of the run so far (plan.py reads it).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${OUT:-$root/docs/browser}
work=$(mktemp -d)
trap '[ -n "${KEEP:-}" ] && echo "kept $work" || rm -rf "$work"' EXIT
mkdir -p "$out"

source "$here/common.sh"

# The pack list of a first start, centred on the built-in pack.
add "resize 600 1000" "wait 200"
run
expect PackScene "a first start opens the pack list"
add "screenshot $out/pack-list.png"

# Open the built-in pack with the play button under it: its bundle is copied, then the pictures show.
plan click PlayBtn >> "$script"
add "wait 240"
run
expect MainMenuScene "the built-in pack opens its pictures"
add "screenshot $out/picture-list.png"

# Play the centred picture. The pre-game window, where there is one, is told 6 pieces; without it
# the stored settings cut the picture into 6. The board mixes after a pause.
plan click PlayBtn >> "$script"
add "wait 40"
run
if plan has SettingsGameWindow > /dev/null 2>&1; then
    plan click Count6 >> "$script"
    add "wait 10"
    plan click Play >> "$script"
    echo "ok: the pre-game window asks for the pieces"
fi
add "wait 420"
run
expect GameScene "the picture opens as a 6-piece puzzle"

# A first game starts with the tutorial: its tips, then the notes on the corner buttons.
plan click Next >> "$script"
add "wait 60"
run
plan click GotIt >> "$script"
add "wait 60"
run
echo "ok: the tutorial shows and goes"

# Put every piece in its place; halfway through, the board is photographed.
plan solve 3 2 > "$work/drags.txt"
half=$(( $(wc -l < "$work/drags.txt") / 2 ))
head -n "$half" "$work/drags.txt" >> "$script"
add "wait 10" "screenshot $out/board.png"
tail -n +"$((half + 1))" "$work/drags.txt" >> "$script"
add "wait 480"
run
expect GameScene "the last piece finishes the puzzle"

# A tap brings the cup, a second one closes the finish and comes back to the pictures.
add "down 300 500" "wait 3" "up 300 500" "wait 90" "down 300 500" "wait 3" "up 300 500" "wait 240"
run
expect MainMenuScene "closing the finish comes back to the pictures"
echo "screenshots in $out"
