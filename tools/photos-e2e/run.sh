#!/bin/sh
# Photo puzzles end to end under a virtual display, from a fresh data folder: a picture of the
# built-in pack stands in the gallery; it is framed and stored, then played. Screenshots go to
# docs/photos/ (or the folder given), scaled to 640 px.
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
    sed -e "s|SHOTS|$data/shots|" "tools/photos-e2e/$1.script" > "$data/$1.script"
    frames=$(awk '$1 == "wait" { s += $2 } $1 == "drag" { s += $6 } END { print s + 30 }' "$data/$1.script")
    XDG_PICTURES_DIR="$data/gallery" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" \
        --fixed-step --offline --script "$data/$1.script" --frames "$frames" >/dev/null 2>&1
}
run framing
echo "photo files: $(ls "$data/CustomImg" | tr "\n" " ")"
run puzzle
for shot in "$data"/shots/*.png; do convert "$shot" -resize 640x640 "$out/$(basename "$shot")"; done
ls "$out"
echo "data folder: $data"
