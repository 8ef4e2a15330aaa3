#!/bin/sh
# Photo puzzles end to end under a virtual display, from a fresh data folder: a picture of the
# built-in pack stands in the gallery; it is framed and stored, then played. Then, against the
# local demo server, a pack's preview window. Screenshots go to docs/photos/ (or the folder given),
# scaled to 640 px.
set -e
cd "$(dirname "$0")/../.."
out=${1:-docs/photos}
data=$(mktemp -d /tmp/jigsaw-photos-XXXXXX)
mkdir -p "$data/gallery" "$data/shots" "$out"
cp assets/pictures/3.jpg "$data/gallery/lake.jpg"
printf '{"NeedShowTutorial":1,"NeedShowTutorial2":1}' > "$data/prefs.json"
dotnet build -m:4 src/desktop >/dev/null
game=src/desktop/bin/Debug/net10.0/jigsaw.dll
run() {
    script=$1; shift
    sed -e "s|SHOTS|$data/shots|" "tools/photos-e2e/$script.script" > "$data/$script.script"
    frames=$(awk '$1 == "wait" { s += $2 } $1 == "drag" { s += $6 } END { print s + 30 }' "$data/$script.script")
    XDG_PICTURES_DIR="$data/gallery" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" \
        --fixed-step --script "$data/$script.script" --frames "$frames" "$@" >/dev/null 2>&1
}
run framing --offline
echo "photo files: $(ls "$data/CustomImg" | tr "\n" " ")"
run puzzle --offline

# The preview window needs the content server: the demo server, on a data folder of its own.
dotnet build tools/DemoServer -m:4 -v q -nologo >/dev/null
dotnet tools/DemoServer/bin/Debug/net10.0/DemoServer.dll > "$data/server.txt" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null' EXIT
for _ in $(seq 240); do grep -q '^options: ' "$data/server.txt" && break; sleep 0.5; done
data_photos=$data
data=$(mktemp -d /tmp/jigsaw-preview-XXXXXX)
printf '{"NeedShowTutorial":1,"NeedShowTutorial2":1}' > "$data/prefs.json"
sed -e "s|SHOTS|$data_photos/shots|" tools/photos-e2e/preview.script > "$data/preview.script"
# shellcheck disable=SC2046
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" --fixed-step --script "$data/preview.script" \
    --frames 760 $(sed -n 's/^options: //p' "$data_photos/server.txt") >/dev/null 2>&1
data=$data_photos
for shot in "$data"/shots/*.png; do convert "$shot" -resize 640x640 "$out/$(basename "$shot")"; done
ls "$out"
echo "data folder: $data"
