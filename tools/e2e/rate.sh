#!/bin/sh
# End-to-end run of the rating prompt under a virtual display, from a fresh data folder with six
# rating points stored: a 6-piece game opened with --play is solved, the finish shows the rating
# window (screenshot docs/services/rate-window.png, or the path given), then "Later" is pressed.
set -e
cd "$(dirname "$0")/../.."
shot=${1:-docs/services/rate-window.png}
data=$(mktemp -d /tmp/jigsaw-rate-XXXXXX)
printf '{"NeedShowTutorial":1,"NeedShowTutorial2":1,"countEventRate":6}' > "$data/prefs.json"
dotnet build -m:4 src/desktop >/dev/null
game=src/desktop/bin/Debug/net10.0/jigsaw.dll
script="$data/rate.script"
sed -e "s|SHOT|$data/rate-window.png|" -e "s|LATER_Y|${LATER_Y:-602}|g" tools/e2e/rate.script > "$script"
frames=$(awk '$1 == "wait" { s += $2 } END { print s + 60 }' "$script")
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" --seed 3 --fixed-step \
    --play 1:1:6 --solve-key F9 --script "$script" --frames "$frames" --dump "$data/dump.json"
mkdir -p "$(dirname "$shot")"
convert "$data/rate-window.png" -resize 640x640 "$shot"
grep -o '"name":"RateWnd:RateEvent_[A-Za-z_:]*"' "$data/journal.jsonl" | cut -d'"' -f4
echo "countEventRate after: $(grep -o '"countEventRate": *[0-9]*' "$data/prefs.json")"
echo "data folder: $data"
