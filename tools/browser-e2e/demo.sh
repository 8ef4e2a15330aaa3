#!/usr/bin/env bash
# End-to-end check of downloads against the local demo server, with the real game in a window:
# from a fresh data folder the catalogue fills from the web service, a pack is downloaded after
# its question with the progress on its cell, and the downloaded pack opens on its pictures.
# Screenshots: docs/demo/catalogue.png, download.png, pack.png, scaled to 640 px at most with
# ImageMagick's convert (OUT=DIR writes elsewhere).
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" tools/browser-e2e/demo.sh
#
# The servers answer in real time while the game steps 1/60 s a frame, so waits for the network
# are generous and each wait is checked in the dump before the script goes on.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=${OUT:-$root/docs/demo}
work=$(mktemp -d)
server_pid=
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
    [ -n "${KEEP:-}" ] && echo "kept $work" || rm -rf "$work"
}
trap cleanup EXIT
mkdir -p "$out"

dotnet build "$root/tools/DemoServer" -m:4 -v q -nologo >/dev/null
dotnet "$root/tools/DemoServer/bin/Debug/net10.0/DemoServer.dll" > "$work/server.txt" 2>&1 &
server_pid=$!
for _ in $(seq 240); do
    grep -q '^options: ' "$work/server.txt" && break
    kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.txt" >&2; echo "demo.sh: the demo server stopped" >&2; exit 1; }
    sleep 0.5
done
read -r -a game_args <<< "$(sed -n 's/^options: //p' "$work/server.txt")"
[ ${#game_args[@]} -gt 0 ] || { echo "demo.sh: the demo server printed no options" >&2; exit 1; }

source "$here/common.sh"

pack="Coast and Sea"

last_shot="$work/last.png"
mkdir -p "$work/keep"

# Runs again with longer waits until the cell's CHILD reads STATE (plan.py part): the servers keep
# their own time, so a step waits as long as they need and no longer than TRIES rounds of FRAMES.
# With SHOT, the last frame of the run that saw it is kept under that name: a later replay of the
# script meets the network at other moments, so pictures are taken where the state was checked.
wait_for() {
    local child=$1 state=$2 frames=$3 tries=$4 what=$5 shot=${6:-}
    for _ in $(seq "$tries"); do
        run
        if [[ $(plan part "$pack" "$child") == $state ]]; then
            echo "ok: $what"
            [ -z "$shot" ] || cp "$last_shot" "$work/keep/$shot.png"
            return
        fi
        add "wait $frames"
    done
    echo "demo.sh: $what did not happen (cell part $child: $(plan part "$pack" "$child"))" >&2
    exit 1
}

# A first start: the update answer, the full list and the week pack fill the catalogue.
add "resize 600 1000" "wait 300"
run
expect PackScene "a first start opens the pack list"
# Every sample pack has its cell: the full list's four, the update's extra pack and the week pack.
for shown in "Coast and Sea" "Gardens in Bloom" "Night Skies" "Towns and Roads" "Under the Sea" "Holiday Colours"; do
    plan offset "$shown" > /dev/null
done
moves=$(plan offset "$pack")
for _ in $(seq "$moves"); do
    plan click arrowRight >> "$script"
    add "wait 40"
done
add "wait 120"
echo "ok: the catalogue holds \"$pack\", $moves cells right of the built-in pack"
wait_for WaitRing "inactive*" 300 10 "the pack's preview arrives" catalogue

# The download button asks first (with the free space); yes starts the download on the cell.
plan click PlayBtn >> "$script"
add "wait 30"
run
plan has YesNowWindow > /dev/null
echo "ok: the question: $(plan label Text)"
plan click yes >> "$script"
add "wait 20"
wait_for Percent "active [1-9][0-9]%" 20 40 "the progress shows on the cell" download
wait_for Download "inactive*" 300 20 "the bundle arrives"
# Room for a replay whose download ends later.
add "wait 600"

# The downloaded pack opens on its pictures.
plan click PlayBtn >> "$script"
add "wait 240"
run
expect MainMenuScene "the downloaded pack opens its pictures"
cp "$last_shot" "$work/keep/pack.png"
for shot in catalogue download pack; do
    convert "$work/keep/$shot.png" -resize 640x640 "$out/$shot.png"
done
echo "screenshots in $out"
