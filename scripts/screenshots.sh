#!/usr/bin/env bash
# Makes the README's screenshots from the app itself: each road's screen rendered in the window
# (under xvfb-run when there is no display), scaled to 640 pixels wide with ImageMagick's convert. Usage: scripts/screenshots.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/Selvaren.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
app=(dotnet src/Selvaren.Desktop/bin/Release/net10.0/selvaren.dll)
if [ -z "${DISPLAY:-}" ]; then app=(xvfb-run -a -s "-screen 0 1280x720x24" "${app[@]}"); fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# name scene [extra app arguments...]: every shot starts from a fresh data folder of its own.
shot() {
  local name="$1" scene="$2"; shift 2
  local data="$work/$name"
  mkdir -p "$data"
  if [ "$#" -gt 0 ]; then "${app[@]}" --data-dir "$data" "$@" >/dev/null 2>&1; fi
  "${app[@]}" --data-dir "$data" --scene "$scene" --screenshot "$work/$name.png" --frames 120 >/dev/null 2>&1
  convert "$work/$name.png" -resize 640x -strip -colors 256 "PNG8:$out/$name.png"
  echo "$out/$name.png"
}
shot dashboard dashboard
shot world everything --set-pref SkipLearningScreenInt=int:1
shot body bio
shot password-reset passwordreset
shot tip-board everything --set-pref SkipLearningScreenInt=int:1 --set-pref nextscene=string:tip --set-pref VideoUrl=string:https://films.selvaren.app/theatre/breathing-easy
# The drinks tracker and quit progress in English (en_GB) and German (--lang de); the quit shots read a smoking profile
# that stopped 15 days before the run with a pack price, so the money and the timeline show.
profile='{"JSONcigsPerDay":20,"JSONpreviousQuits":2,"JSONyearsSmoked":12,"JSONttfcless":true,"JSONprequit":true,"JSONquitAt":"QUIT","JSONpackPrice":9.4,"JSONpackSize":20}'
quit_at="$(date -u -d '15 days ago' +%Y-%m-%dT08:00:00.0000000Z)"
for lang in en de; do
  args=(); [ "$lang" = de ] && args=(--lang de)
  mkdir -p "$work/drinks-$lang" "$work/quit-progress-$lang/files"
  "${app[@]}" --data-dir "$work/drinks-$lang" --set-pref dbuserid=int:5 >/dev/null 2>&1
  echo "${profile/QUIT/$quit_at}" > "$work/quit-progress-$lang/files/habit1.json"
  for scene in drinks quit-progress; do
    LANG=en_GB.UTF-8 "${app[@]}" "${args[@]}" --data-dir "$work/$scene-$lang" --scene "${scene/-/}" --screenshot "$work/$scene-$lang.png" --frames 120 >/dev/null 2>&1
    convert "$work/$scene-$lang.png" -resize 640x -strip -colors 256 "PNG8:$out/$scene-$lang.png"
    echo "$out/$scene-$lang.png"
  done
done
# The summary pages (summary-en.png, summary-de.png) are the PDF that --summary-pdf writes for a registered person
# with a week of drinks, drawn with pdftoppm -png -r 60.
