#!/usr/bin/env bash
# Makes the sample films from ffmpeg test sources with a title card that says which film it is.
# Flat films are 640x360; 360-degree films are equirectangular 1024x512 with the title repeated
# round the horizon, so it can be read whichever way the viewer looks. Run from anywhere.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
font="$here/../fonts/DejaVuSans-Bold.ttf"
seconds=10

title() { # text, x expression, size
  printf "drawtext=fontfile=%s:text='%s':fontcolor=white:fontsize=%s:box=1:boxcolor=black@0.6:boxborderw=12:x=%s:y=h*0.42" \
    "$font" "$1" "$3" "$2"
}
clock() {
  printf "drawtext=fontfile=%s:text='%%{eif\\:t\\:d} s':fontcolor=yellow:fontsize=%s:x=%s:y=h*0.62" "$font" "$1" "$2"
}

make() { # file, kind (flat|360), base colour, title
  local file="$1" kind="$2" colour="$3" text="$4" size filter
  if [ "$kind" = flat ]; then
    size=640x360
    filter="[0:v][1:v]blend=all_mode=overlay:all_opacity=0.55,$(title "$text" "(w-text_w)/2" 26),$(clock 26 "(w-text_w)/2")"
  else
    size=1024x512
    filter="[0:v][1:v]blend=all_mode=overlay:all_opacity=0.55"
    for x in 0.1667 0.5 0.8333; do
      filter+=",$(title "$text" "w*$x-text_w/2" 15),$(clock 16 "w*$x-text_w/2")"
    done
  fi
  ffmpeg -v error -y \
    -f lavfi -i "color=c=$colour:s=$size:r=25:d=$seconds" \
    -f lavfi -i "testsrc2=s=$size:r=25:d=$seconds" \
    -f lavfi -i "sine=frequency=440:sample_rate=22050:duration=$seconds" \
    -filter_complex "$filter" \
    -c:v libx264 -preset slow -profile:v main -pix_fmt yuv420p -b:v 140k -maxrate 200k -bufsize 400k -g 50 \
    -c:a aac -b:a 24k -ac 1 -movflags +faststart -metadata title="$text" "$here/$file"
  echo "$file $(stat -c %s "$here/$file") bytes"
}

make theatre-breathing.mp4 flat '#1b5e20' 'Theatre film 1\: Breathing easy'
make theatre-calm.mp4      flat '#0d47a1' 'Theatre film 2\: Calm without smoking'
make smoking-good.mp4      360  '#2e7d32' 'Smoking\: the good outcome'
make smoking-bad.mp4       360  '#b71c1c' 'Smoking\: the bad outcome'
make drinking-low.mp4      360  '#00838f' 'Drinking\: low risk'
make drinking-increasing.mp4 360 '#ef6c00' 'Drinking\: increasing risk'
make drinking-high.mp4     360  '#6a1b9a' 'Drinking\: high risk'
make ct-results-good.mp4   360  '#1565c0' 'CT results\: all clear'
make ct-results-bad.mp4    360  '#4e342e' 'CT results\: a shadow on the lung'
