#!/usr/bin/env bash
# The play-through in a 1280x720 window under xvfb-run: both starts on one fresh data folder, a screenshot at each
# screen (the scripts' "screenshot" lines) written to the folder given (default /tmp/tumblewise-playthrough).
# Exits non-zero when a start fails; its log is left in the data folder it names.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=$(realpath -m "${1:-/tmp/tumblewise-playthrough}")
data=$(mktemp -d -t tumblewise-playthrough-data-XXXXXX)
mkdir -p "$out"
dotnet build "$root/desktop" -v q -nologo | grep -E "error|Warn" || true
game="$root/desktop/bin/Debug/net10.0/Tumblewise.dll"

start() {
    local script=$1; shift
    echo "== $script (data in $data)"
    local output="$data/${script%.txt}.out"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --frames 200000 --data-dir "$data" \
        --play-script "$here/$script" --script-screenshots "$out" "$@" > "$output" 2>&1 || true
    cp "$data/tumblewise.log" "$data/${script%.txt}.log"
    grep -E "^\[script\] .* = " "$output" || true
    # A failed step ends a window run too, but with the exit code of a quit: its error line tells.
    if grep -E "^\[error\]" "$output" || ! grep -q "^\[script\] done" "$output"; then
        echo "$script failed; its log is $data/${script%.txt}.log" >&2
        exit 1
    fi
}

# A developer build the first time, for its menu's coins.
start first-start.txt --developer
start second-start.txt
echo "screenshots in $out:"
ls "$out"
