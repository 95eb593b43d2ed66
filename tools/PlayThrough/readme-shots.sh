#!/usr/bin/env bash
# Makes the README's screenshots (docs/*.png): readme.txt and readme-level.txt played in a 1280x720 window under
# xvfb-run, in a player's build, each on a fresh data folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
shots=$(mktemp -d -t tumblewise-readme-XXXXXX)
dotnet build "$root/desktop" -v q -nologo | grep -E "error|Warn" || true
run() {
    local script=$1; shift
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$root/desktop/bin/Debug/net10.0/Tumblewise.dll" --frames 200000 \
        --data-dir "$shots/data-${script%.txt}" --play-script "$here/$script" --script-screenshots "$shots" "$@" \
        > "$shots/${script%.txt}.out" 2>&1 || true
    if grep -E "^\[error\]" "$shots/${script%.txt}.out" || ! grep -q "^\[script\] done" "$shots/${script%.txt}.out"; then
        echo "$script failed; its output is $shots/${script%.txt}.out" >&2
        exit 1
    fi
}

run readme.txt
run readme-level.txt --level ep01_lv10
mkdir -p "$root/docs"
for name in menu level level-end store; do
    # Metadata off: the same picture gives the same file.
    convert "$shots/$name.png" -strip "$root/docs/$name.png"
done
ls -l "$root"/docs/*.png
