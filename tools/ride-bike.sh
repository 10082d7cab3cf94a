#!/bin/sh
# Rides the bike in a real window under Xvfb by key presses and saves screenshots along the way
# (for looking at the ride; not a test). Needs Xvfb, xdotool and ImageMagick's import.
# Usage: tools/ride-bike.sh OUTDIR
set -eu
out="${1:-/tmp/bike-ride}"
mkdir -p "$out"
here="$(cd "$(dirname "$0")/.." && pwd)"
n=150
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
disp=":$n"
Xvfb "$disp" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
export DISPLAY="$disp"
export AEROCAB_HOME="$out/home"
dotnet "$here/src/Aerocab/bin/Debug/net10.0/Aerocab.dll" --scene BikeRide --frames 5400 >"$out/run.log" 2>&1 &
game=$!
sleep 4
win=$(xdotool search --sync --name Aerocab | head -1)
xdotool windowactivate --sync "$win" 2>/dev/null || xdotool windowfocus "$win" 2>/dev/null || true
shot() { import -window "$win" "$out/$1.png"; echo "$1 $(date +%s.%N)"; }
key() { xdotool "$1" --window "$win" "$2"; }
# A press long enough for the game to see it in at least one frame.
tap() { xdotool keydown --window "$win" "$1"; sleep 0.1; xdotool keyup --window "$win" "$1"; }

shot 00-start
key keydown w; sleep 4.5; shot 01-chase-riding
tap c; sleep 0.8; shot 02-viewpoint-cockpit
tap c; sleep 0.3
key keydown Shift_L; sleep 0.9; shot 03-side-boost-wheelie; sleep 0.5; shot 04-side-boost-wheelie-later; key keyup Shift_L
tap c; sleep 0.5
key keydown Shift_L; sleep 0.7; shot 05-chase-boost; key keyup Shift_L
key keydown d; sleep 0.3; key keyup d; sleep 0.4; shot 06-turn-right
key keydown a; sleep 0.3; key keyup a
key keyup w; key keydown space; sleep 0.6; shot 07-hand-brake; sleep 2; key keyup space
tap e; sleep 0.3
key keydown s; sleep 3; shot 08-reverse-siren; key keyup s
kill $game 2>/dev/null || true
wait $game 2>/dev/null || true
