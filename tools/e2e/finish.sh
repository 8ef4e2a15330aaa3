#!/bin/sh
# End-to-end run of the finish under a virtual display, from a fresh data folder:
#   tools/e2e/finish.sh play    a 6-piece game opened with --play, played to the end (screenshots in docs/finish/)
#   tools/e2e/finish.sh         the same game reached through the pack list, the picture list and the pre-game window
#                               (screenshots in docs/finish/, the last one the picture list moved on to picture 2)
set -e
cd "$(dirname "$0")/../.."
mode=${1:-browse}
data=$(mktemp -d /tmp/jigsaw-e2e-XXXXXX)
# The first game's tutorial is taken as seen, so the shots show the finish and not its card.
printf '%s' '{"NeedShowTutorial":1,"NeedShowTutorial2":1}' > "$data/prefs.json"
dotnet build -m:4 src/desktop >/dev/null
game=src/desktop/bin/Debug/net10.0/jigsaw.dll
# The game keeps running after its script: it quits a little after the script's last wait.
frames() { awk '$1 == "wait" { s += $2 } END { print s + 60 }' "$1"; }
if [ "$mode" = play ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" --seed 3 --fixed-step \
        --play 1:1:6 --solve-key F9 --script tools/e2e/finish-play.script --frames "$(frames tools/e2e/finish-play.script)"
else
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet $game --data-dir "$data" --seed 3 --fixed-step \
        --solve-key F9 --script tools/e2e/finish-browse.script --frames "$(frames tools/e2e/finish-browse.script)"
fi
# The journal tells what the run did: the scenes it went through and the finish's events.
grep -o '"kind":"scene","name":"[A-Za-z]*"' "$data/journal.jsonl" | cut -d'"' -f8 | tr '\n' ' '; echo
grep -c '"FinishImg:CountPiece_6"' "$data/journal.jsonl" >/dev/null && echo "finished a 6-piece game"
echo "data folder: $data"
