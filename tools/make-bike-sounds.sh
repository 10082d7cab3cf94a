#!/bin/sh
# Makes the motorbike's sounds and the rider's voice lines once; the results are kept in the
# repository, so this only needs running again to change them. Needs sox and espeak-ng.
set -eu
out="$(dirname "$0")/../src/Aerocab/Assets/Bike"
mkdir -p "$out"
rate=22050
fmt="-r $rate -c 1 -b 16"

# Engine loops: a pulsing low tone with harmonics, cut to whole cycles so they loop cleanly.
sox -n $fmt "$out/idle.wav" synth 1.0 square 36 sine 72 sine 108 tremolo 12 60 gain -14 lowpass 900
sox -n $fmt "$out/engine_low.wav" synth 1.0 sawtooth 55 square 110 sine 165 tremolo 22 50 gain -15 lowpass 1400
sox -n $fmt "$out/engine_high.wav" synth 1.0 sawtooth 90 square 180 sine 270 tremolo 35 40 gain -16 lowpass 2600

# A crash: a burst of noise with a thud under it, dying away.
sox -n $fmt "$out/crash.wav" synth 0.8 brownnoise synth 0.8 sine mix 60 fade q 0 0.8 0.7 gain -4 lowpass 2500

# Boost: a rushing hiss that swells.
sox -n $fmt "$out/nitro.wav" synth 1.5 pinknoise bandpass 1800 900 tremolo 9 20 fade t 0.2 1.5 0.1 gain -6

# Gear change: a short mechanical click.
sox -n $fmt "$out/gear.wav" synth 0.06 square 320 fade q 0 0.06 0.05 gain -8

# Tyres: a skid squeal and the roll over rough ground.
sox -n $fmt "$out/skid.wav" synth 1.0 sine 1150 sine 1310 tremolo 17 30 gain -16 highpass 600
sox -n $fmt "$out/gravel.wav" synth 1.0 brownnoise tremolo 30 60 gain -12 lowpass 1200

# The rider's lines.
say() {
    espeak-ng -v "$1" -s 150 -w "$out/tmp.wav" "$3"
    sox "$out/tmp.wav" $fmt "$out/$2.wav" gain -n -3
    rm -f "$out/tmp.wav"
}
say en-us+m3 driver_pick_1 "Hop on! Where are we going?"
say en-us+m3 driver_pick_2 "Hold on tight, let's ride."
say en-us+m3 driver_drop_1 "Here we are. Enjoy your day!"
say en-us+m3 driver_drop_2 "That's your stop. Thanks for riding!"
say en-us+m3 driver_crash_1 "Ouch! That hurt."
say en-us+m3 driver_enjoy_1 "Woo! Feel that wind!"
say en-us+f3 girl_crash_1 "Hey! Watch the road!"
say en-us+f3 girl_enjoy_1 "This is so much fun!"
say en-us+m1 boy_crash_1 "Whoa! Careful!"
say en-us+m1 boy_enjoy_1 "Faster, faster!"
