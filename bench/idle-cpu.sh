#!/bin/sh
# Processor time of an idle game under a virtual display (where vsync has no effect), in cores:
# the main screen left alone, and level 1-1 paused with Escape. Run from the repository's root
# after `dotnet build -c Release src/Recoil.Desktop`.
#   sh bench/idle-cpu.sh [SECONDS]
set -eu
seconds=${1:-10}
game=src/Recoil.Desktop/bin/Release/net10.0/Recoil.dll
hz=$(getconf CLK_TCK)

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

measure() {
    label=$1 scene=$2 pause=$3
    data=$(mktemp -d)
    ALSOFT_DRIVERS=null dotnet "$game" --data-dir "$data" --scene "$scene" >/dev/null 2>&1 &
    pid=$!
    sleep 6
    if [ "$pause" = yes ]; then
        xdotool search --sync --onlyvisible --pid "$pid" windowactivate --sync >/dev/null 2>&1 || true
        xdotool key Escape
        sleep 1
    fi
    before=$(ticks "$pid")
    sleep "$seconds"
    after=$(ticks "$pid")
    kill "$pid"
    sleep 1
    kill -9 "$pid" 2>/dev/null || true
    rm -rf "$data"
    echo "$label: $(echo "$before $after $hz $seconds" | awk '{ printf "%.2f", ($2 - $1) / $3 / $4 }') cores"
}

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" sh "$0" "$@"
fi
measure "main screen, idle" "MainScreen" no
measure "level 1-1, paused" "Level_1" yes
