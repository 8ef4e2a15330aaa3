#!/bin/sh
# Screenshots of the puzzle's corner panel under a virtual display, from a fresh data folder:
#   docs/settings/panel.png          the panel open with the background chooser
#   docs/settings/colour-picker.png  the colour picker, the background already showing the picked colour
#   docs/settings/backgrounds.png    the six backgrounds in one sheet (the last one the picked colour)
# OUT=DIR writes them elsewhere.
set -e
cd "$(dirname "$0")/../.."
out=${OUT:-docs/settings}
data=$(mktemp -d /tmp/jigsaw-settings-XXXXXX)
shots=$(mktemp -d /tmp/jigsaw-settings-shots-XXXXXX)
mkdir -p "$out"
echo '{"NeedShowTutorial":1,"NeedShowTutorial2":1}' > "$data/prefs.json"
dotnet build -m:4 src/desktop >/dev/null
sed "s#OUT/#$shots/#" tools/e2e/settings.script > "$shots/run.script"
frames=$(awk '$1 == "wait" { s += $2 } END { print s + 60 }' "$shots/run.script")
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/desktop/bin/Debug/net10.0/jigsaw.dll --data-dir "$data" --seed 3 --fixed-step \
    --play 1:2:24 --script "$shots/run.script" --frames "$frames"
small() { convert "$1" -resize 640x640 -depth 8 -strip -colors 256 "PNG8:$2"; }
small "$shots/panel.png" "$out/panel.png"
small "$shots/colour-picker.png" "$out/colour-picker.png"
montage "$shots"/bg-0.png "$shots"/bg-1.png "$shots"/bg-2.png "$shots"/bg-3.png "$shots"/bg-4.png "$shots"/bg-5.png \
    -tile 3x2 -geometry 200x334+4+4 -background '#202020' "$shots/sheet.png"
small "$shots/sheet.png" "$out/backgrounds.png"
echo "screenshots in $out (data folder: $data)"
