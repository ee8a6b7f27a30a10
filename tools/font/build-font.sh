#!/usr/bin/env bash
# Rebuilds src/Bulwark.Desktop/Fonts/NotoSansSC-subset.ttf: Noto Sans SC Medium cut down to
# ASCII, GB2312 and every other character that appears in the code and the content tables.
# Needs node/npm (for the font package) and Debian's python3-fonttools (pyftsubset).
# Run it again whenever a table or a string brings in a character outside GB2312.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out_dir="$root/src/Bulwark.Desktop/Fonts"
pkg_version="0.4.3"
weight="500Medium"

# Debian's python3-fonttools provides the module; pyftsubset is its command-line face.
py=/usr/bin/python3
[ -x "$py" ] || py="$(command -v python3)"
if ! "$py" -c 'import fontTools.subset' 2>/dev/null; then
  echo "fontTools not found: apt-get update && apt-get install -y python3-fonttools" >&2
  exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
(cd "$work" && npm pack --silent "@expo-google-fonts/noto-sans-sc@$pkg_version" >/dev/null)
tar -xzf "$work"/*.tgz -C "$work"
src_font="$work/package/$weight/NotoSansSC_$weight.ttf"

"$py" "$root/tools/font/charset.py" "$root" > "$work/chars.txt"
echo "characters: $("$py" -c 'import sys; print(len(open(sys.argv[1], encoding="utf-8").read()))' "$work/chars.txt")"

mkdir -p "$out_dir"
"$py" -m fontTools.subset "$src_font" \
  --text-file="$work/chars.txt" \
  --output-file="$out_dir/NotoSansSC-subset.ttf" \
  --layout-features='*' \
  --no-hinting \
  --desubroutinize \
  --name-IDs='*' \
  --name-legacy
cp "$work/package/LICENSE_FONT" "$out_dir/OFL.txt"
ls -l "$out_dir"
