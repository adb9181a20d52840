#!/usr/bin/env bash
# Makes a contact sheet: one picture with the opening screenshot of every shipped level (and of every world's sample
# room), each captioned with its level number, its label and its world, so the worlds and the rooms can be compared
# at a glance. Runs the game under a virtual screen (Xvfb) and lays the shots out with ImageMagick's montage.
#
#   tools/contact-sheet.sh [OUTPUT.png]            default: contact-sheet.png in the current folder
#
# Settings from the environment: AFTER (seconds into the level, default 1.5), JOBS (games at once, default 4; the
# software renderer is heavy, and other people share the machine), COLUMNS (default 5), TILE (default 216x384),
# SAMPLES=0 to leave the sample rooms out, KEEP=1 to keep the single shots (their folder is printed).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$(realpath -m "${1:-contact-sheet.png}")"
after="${AFTER:-1.5}"
jobs="${JOBS:-4}"
columns="${COLUMNS:-5}"
tile="${TILE:-216x384}"
samples="${SAMPLES:-1}"

for tool in xvfb-run montage dotnet python3; do
    command -v "$tool" >/dev/null || { echo "contact-sheet: $tool is missing (apt-get install xvfb imagemagick)" >&2; exit 2; }
done

work="$(mktemp -d "${TMPDIR:-/tmp}/contact-sheet.XXXXXX")"
cleanup() { if [[ "${KEEP:-0}" == 1 ]]; then echo "contact-sheet: single shots kept in $work"; else rm -rf "$work"; fi; }
trap cleanup EXIT

echo "contact-sheet: building the game" >&2
dotnet build -c Release "$here/src/Haunt.Desktop" -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
game="$here/src/Haunt.Desktop/bin/Release/net10.0/Haunt.Desktop.dll"

# One row per picture: file stem, the game's options, and the caption (level, label, world), read from the content.
python3 - "$here/content" "$samples" >"$work/list.tsv" <<'PY'
import json, os, re, sys
content, samples = sys.argv[1], sys.argv[2] == "1"
def read(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r'^\s*//.*$', '', text, flags=re.M)          # content files may carry comments
    return json.loads(text)
def caption(doc):
    label, world = "?", "no world"
    for c in doc.get("components", []):
        if c.get("type") == "LevelView": label = c.get("label", label)
        if c.get("type") == "LevelWorld": world = c.get("world", {}).get("asset", world).split("/")[-1]
    return label, world
levels = sorted(f for f in os.listdir(os.path.join(content, "Levels")) if re.fullmatch(r"Level_\d{3}\.json", f))
for f in levels:
    n = int(f[6:9])
    label, world = caption(read(os.path.join(content, "Levels", f)))
    print(f"level{n:03d}\t--level {n}\t{n}  {label}\\n{world}")
sample_dir = os.path.join(content, "Samples")
if samples and os.path.isdir(sample_dir):
    for f in sorted(os.listdir(sample_dir)):
        if not f.endswith(".json"): continue
        label, world = caption(read(os.path.join(sample_dir, f)))
        print(f"sample-{f[:-5]}\t--level-file Samples/{f[:-5]}\tsample  {label}\\n{world}")
PY

shoot() {
    local stem="$1" options="$2"
    # A fresh data folder each: a trial run saves nothing, but the log and the progress file stay apart.
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$work/data-$stem" $options \
        --screenshot "$work/$stem.png" --after "$after" >"$work/$stem.log" 2>&1 \
        || echo "contact-sheet: $stem did not give a picture (see $work/$stem.log)" >&2
}

count=$(wc -l <"$work/list.tsv")
echo "contact-sheet: $count screenshots, $jobs at a time" >&2
while IFS=$'\t' read -r stem options _; do
    while (( $(jobs -rp | wc -l) >= jobs )); do wait -n; done
    shoot "$stem" "$options" &
done <"$work/list.tsv"
wait

args=()
while IFS=$'\t' read -r stem _ text; do
    [[ -f "$work/$stem.png" ]] || continue
    args+=(-label "$(printf '%b' "$text")" "$work/$stem.png")
done <"$work/list.tsv"
(( ${#args[@]} > 0 )) || { echo "contact-sheet: no screenshots were taken" >&2; exit 1; }

font=()
for f in "$here/content/Fonts/wqy-microhei.ttf"; do [[ -f "$f" ]] && font=(-font "$f"); done
montage "${font[@]}" -pointsize 13 -fill '#E8ECFF' -background '#202028' "${args[@]}" \
    -tile "${columns}x" -geometry "${tile}+6+6" "$out"
echo "contact-sheet: $out"
