#!/bin/sh
# Screenshots of every scene, screen and dialog at 1280x720 and 1920x1080, tiled into one
# contact sheet per size, so the whole game can be looked at in one image.
#   tools/contact-sheet.sh [output folder] [only NAME,...]
# Needs xvfb-run and ImageMagick (montage). The shots come from the bench's gallery mode.
set -eu
out=${1:-/tmp/aerocab-sheet}
only=${2:-}
here=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$out"
dotnet build -c Release "$here/bench/Aerocab.Bench" -v q -nologo >/dev/null
export AEROCAB_HOME="$out/home"
for size in 1280x720 1920x1080; do
    w=${size%x*}
    h=${size#*x}
    dir="$out/$size"
    rm -rf "$dir"
    mkdir -p "$dir"
    xvfb-run -a -s "-screen 0 ${w}x${h}x24 -noreset" \
        dotnet run -c Release --no-build --project "$here/bench/Aerocab.Bench" -- gallery "$dir" "$w" "$h" $only \
        >"$dir/run.log" 2>&1 || { echo "gallery run at $size failed, see $dir/run.log" >&2; exit 1; }
    montage "$dir"/*.png -tile 5x -geometry 480x270+6+6 -background '#202228' -fill '#e8e8e8' \
        -pointsize 14 -set label '%t' -title "Aerocab $size" "$out/sheet-$size.png"
    echo "$out/sheet-$size.png ($(ls "$dir"/*.png | wc -l) shots)"
done
