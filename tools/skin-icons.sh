#!/bin/bash
# Makes the shop's skin icons (content/UI/Skins/<id>.png) from the game itself: the menu's display ghost tries on
# every skin in the shop and each one is cut out of the window, the sky keyed away. Needs Xvfb, xdotool and
# ImageMagick; run from the repository root after changing a skin's model:
#     dotnet build -c Release src/Haunt.Desktop && tools/skin-icons.sh
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT="$ROOT/content/UI/Skins"
DATA=$(mktemp -d)
DISPLAY_NO=:${ICON_DISPLAY:-61}
mkdir -p "$OUT"
# Every skin owned, Chinese texts, high picture quality, a region where every skin is offered.
echo '{"graphicsQuality":"high","LanguageSaveFile":6,"CurrentCoins":0}' > "$DATA/prefs.json"
python3 -c "
import json,re
t=open('$ROOT/content/GameData/Game Data Manager.json').read()
t=re.sub(r'//[^\n]*','',t)
ids=[s['itemID'] for s in json.loads(t)['components'][0]['skinsList']]
print(json.dumps({'Items':[{'itemID':i,'isUnlocked':True} for i in ids]}))" > "$DATA/iData.json"
Xvfb "$DISPLAY_NO" -screen 0 1280x1024x24 >/dev/null 2>&1 & XVFB=$!
sleep 1
DISPLAY=$DISPLAY_NO LANG=en_US.UTF-8 LC_ALL=en_US.UTF-8 dotnet "$ROOT/src/Haunt.Desktop/bin/Release/net10.0/Haunt.Desktop.dll" \
    --data-dir "$DATA" --from-start >/dev/null 2>&1 & GAME=$!
trap 'kill $GAME $XVFB 2>/dev/null || true; rm -rf "$DATA"' EXIT
sleep 5
WIN=$(DISPLAY=$DISPLAY_NO xdotool search --pid $GAME | head -1)
click() { DISPLAY=$DISPLAY_NO xdotool mousemove --window "$WIN" "$1" "$2"; sleep 0.2; DISPLAY=$DISPLAY_NO xdotool mousedown 1; sleep 0.12; DISPLAY=$DISPLAY_NO xdotool mouseup 1; sleep "${3:-0.6}"; }
sleep 12
click 270 480 1        # the opening comic
click 270 833 1.2      # the shop
click 270 720 1        # the advert it shows
# The catalogue in shop order (the region-locked skin second); six slots a page.
IDS=($(python3 -c "
import json,re
t=open('$ROOT/content/GameData/Game Data Manager.json').read()
t=re.sub(r'//[^\n]*','',t)
print(' '.join(s['itemID'] for s in json.loads(t)['components'][0]['skinsList']))"))
SLOTS=("105 500" "270 500" "435 500" "105 690" "270 690" "435 690")
for i in "${!IDS[@]}"; do
  page=$((i / 6)); slot=$((i % 6))
  if [ "$slot" -eq 0 ] && [ "$page" -gt 0 ]; then click 510 597 0.8; fi
  click ${SLOTS[$slot]} 0.8
  DISPLAY=$DISPLAY_NO import -window "$WIN" "$DATA/shot.png"
  # The ghost stands between the moon and the coin counter; the counter's corner is cleared, the sky keyed out.
  convert "$DATA/shot.png" -crop 280x255+130+30 +repage -alpha set -fuzz 4% -fill none -draw "matte 50,10 floodfill" \
      -region 77x56+203+0 -alpha transparent +region -trim +repage \
      -resize 200x200 -gravity center -background none -extent 200x200 "$OUT/${IDS[$i]}.png"
  [ -n "${ICON_KEEP:-}" ] && cp "$DATA/shot.png" "$ICON_KEEP/${IDS[$i]}.png"
  echo "made $OUT/${IDS[$i]}.png"
done
