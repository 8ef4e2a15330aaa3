#!/bin/sh
# The cross-promotion's banner on a second start, under a virtual display. The test suite's fake web
# service answers the promotion with three painted creatives and the ad order "Our" first: the first
# start stores that order, the second leads with the own banner, which shows the promoted picture.
# Screenshot: docs/services/promotion-banner.png, or the path given.
set -e
cd "$(dirname "$0")/../.."
shot=${1:-docs/services/promotion-banner.png}
work=$(mktemp -d /tmp/services-promo-XXXXXX)
data="$work/data"
mkdir -p "$data"
printf '{"NeedShowTutorial":1,"NeedShowTutorial2":1}' > "$data/prefs.json"

convert -size 640x100 gradient:'#1d6fa5-#5fbf9a' -depth 8 \
    -font DejaVu-Sans-Bold -pointsize 32 -fill white -gravity west -annotate +26+0 'Jigsaw Gardens' \
    -font DejaVu-Sans -pointsize 21 -gravity east -annotate +26+0 'New puzzles every week  ▶' "$work/small.png"
convert -size 720x1280 gradient:'#1d6fa5-#5fbf9a' -depth 8 \
    -font DejaVu-Sans-Bold -pointsize 64 -fill white -gravity center -annotate +0-80 'Jigsaw Gardens' \
    -font DejaVu-Sans -pointsize 34 -annotate +0+10 'Flowers, parks and terraces' "$work/full.png"
convert -size 256x256 gradient:'#5fbf9a-#1d6fa5' -depth 8 \
    -font DejaVu-Sans-Bold -pointsize 40 -fill white -gravity center -annotate +0+0 'More' "$work/more.png"

dotnet build -m:4 src/desktop >/dev/null
dotnet build -m:4 tools/services/PromoServer >/dev/null
game=src/desktop/bin/Debug/net10.0/jigsaw.dll
fifo="$work/stdin"
mkfifo "$fifo"
dotnet tools/services/PromoServer/bin/Debug/net10.0/PromoServer.dll "$work/small.png" "$work/full.png" "$work/more.png" \
    < "$fifo" > "$work/server.txt" 2> "$work/server-requests.txt" &
server=$!
exec 3> "$fifo"
while [ ! -s "$work/server.txt" ]; do sleep 0.2; done
url=$(head -n 1 "$work/server.txt")

run() {
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" --seed 3 --fixed-step \
        --server "$url" --frames "$1" --screenshot "$2"
}
run 900 "$work/first.png"
run 780 "$work/second.png"
exec 3>&-
wait $server

mkdir -p "$(dirname "$shot")"
convert "$work/second.png" -resize 640x640 "$shot"
cat "$work/server-requests.txt"
grep -o '"OrderAds": *"[^"]*"' "$data/prefs.json" || true
echo "work folder: $work"
