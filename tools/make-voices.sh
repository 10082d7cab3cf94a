#!/bin/sh
# Makes the gameplay's four voice cues once; the WAV files are kept in the repository.
# Needs espeak-ng and sox. Run from the repository root: sh tools/make-voices.sh
set -eu
out=src/Aerocab/Assets/Voice
mkdir -p "$out"
say() {
    # $1 file, $2 voice, $3 pitch, $4 speed (words per minute), $5 line
    espeak-ng -v "$2" -p "$3" -s "$4" -w "$out/$1.raw.wav" "$5"
    # Mono 16-bit 22050 Hz, a little louder, trimmed of leading silence.
    sox "$out/$1.raw.wav" -r 22050 -c 1 -b 16 "$out/$1.wav" silence 1 0.02 0.5% gain -n -1
    rm "$out/$1.raw.wav"
}
say goGoGo en-us+m3 55 190 "Go go go!"
say catchCar en-us+m7 40 175 "Catch that car!"
say inHurry en-us+f3 70 185 "I'm in a hurry!"
say keepQuite en-gb+m2 30 140 "Keep quiet and follow them."
