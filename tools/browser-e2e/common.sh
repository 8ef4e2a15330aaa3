# Steps shared by the browser's end-to-end scripts (sourced). The caller sets `here`, `root` and
# `work`, and may set `game_args` (an array of extra options), `name` (for messages) and
# `last_shot` (a PNG path for the last frame of every run).
# The script grows in "$work/script.txt"; each run() plays it from the start on a fresh data folder.

dotnet build "$root/src/desktop" -m:4 -v q -nologo >/dev/null
game="$root/src/desktop/bin/Debug/net10.0/jigsaw.dll"
script="$work/script.txt"
: > "$script"
name=${name:-$(basename "$0")}
game_args=(${game_args[@]+"${game_args[@]}"})

plan() { python3 "$here/plan.py" "$work/dump.json" "$@"; }
add() { printf '%s\n' "$@" >> "$script"; }

# Plays the script so far on a fresh data folder (with the 6-piece settings stored) and dumps the end.
run() {
    rm -rf "$work/data"
    mkdir -p "$work/data"
    printf '%s' '{"lastSettings":"{\"canRotate\":false,\"coutnParts\":6,\"twoImages\":false}"}' > "$work/data/prefs.json"
    cp "$script" "$work/now.txt"
    # With last_shot set, the last frame is also kept as a picture, beside the dump of the same moment.
    [ -n "${last_shot:-}" ] && printf 'screenshot %s\n' "$last_shot" >> "$work/now.txt"
    printf 'dump %s\n' "$work/dump.json" >> "$work/now.txt"
    local frames
    frames=$(awk '$1 == "wait" { s += $2; next } { s += 1 } END { print s + 20 }' "$work/now.txt")
    rm -f "$work/dump.json"
    if ! dotnet "$game" --seed 3 --fixed-step --script "$work/now.txt" --frames "$frames" --data-dir "$work/data" ${game_args[@]+"${game_args[@]}"} > "$work/out.txt" 2>&1; then
        cat "$work/out.txt" >&2
        echo "$name: the game failed" >&2
        exit 1
    fi
}

expect() {
    local scene
    scene=$(plan scene)
    if [ "$scene" != "$1" ]; then
        echo "$name: expected $1, the game is in $scene ($2)" >&2
        exit 1
    fi
    echo "ok: $2"
}
