#!/usr/bin/env bash
# Installs the game for the current user under ~/.local (or --prefix DIR): the native build in
# lib/quorvex, a launcher in bin, the desktop entry and the icon in the hicolor sizes. Every file
# written is listed in lib/quorvex/installed-files, which uninstall.sh removes again, and nothing else.
#
#   packaging/linux/install.sh [--prefix DIR] [--from PUBLISHED_DIR]
#
# Without --from, the game is published first (dotnet publish, NativeAOT, linux-x64).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
prefix="${HOME}/.local"
from=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix="$2"; shift 2 ;;
    --from) from="$2"; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
prefix="$(mkdir -p "$prefix" && cd "$prefix" && pwd)"

if [ -z "$from" ]; then
  from="$repo/out/publish"
  dotnet publish "$repo/src/Quorvex" -c Release -r linux-x64 -o "$from"
fi
if [ ! -x "$from/quorvex" ] || [ ! -d "$from/Assets" ]; then
  echo "install.sh: '$from' is not a published build (quorvex and Assets/ expected)" >&2
  exit 1
fi

lib="$prefix/lib/quorvex"
manifest="$lib/installed-files"
if [ -f "$manifest" ]; then
  "$here/uninstall.sh" --prefix "$prefix"
fi
mkdir -p "$lib" "$prefix/bin" "$prefix/share/applications"
: > "$manifest.new"
put() { # put SOURCE DEST MODE
  mkdir -p "$(dirname "$2")"
  install -m "$3" "$1" "$2"
  echo "$2" >> "$manifest.new"
}

# The build: the executable, its native libraries and the Assets beside it (no debug symbols).
put "$from/quorvex" "$lib/quorvex" 755
for so in "$from"/*.so; do
  [ -e "$so" ] && put "$so" "$lib/$(basename "$so")" 644
done
(cd "$from" && find Assets -type f) | while read -r asset; do
  put "$from/$asset" "$lib/$asset" 644
done

# A launcher on the PATH; the game finds its Assets beside the real executable.
launcher="$(mktemp)"
printf '#!/bin/sh\nexec "%s" "$@"\n' "$lib/quorvex" > "$launcher"
put "$launcher" "$prefix/bin/quorvex" 755
rm -f "$launcher"

entry="$(mktemp)"
sed "s|@BIN@|$lib/quorvex|" "$here/quorvex.desktop" > "$entry"
put "$entry" "$prefix/share/applications/quorvex.desktop" 644
rm -f "$entry"

for icon in "$from"/Assets/Icons/quorvex_*.png; do
  size="$(basename "$icon" .png)"; size="${size#quorvex_}"
  put "$icon" "$prefix/share/icons/hicolor/${size}x${size}/apps/quorvex.png" 644
done

echo "$manifest" >> "$manifest.new"
mv "$manifest.new" "$manifest"
echo "installed $(wc -l < "$manifest") files under $prefix; run 'quorvex' (with $prefix/bin on the PATH) or pick Quorvex from the desktop's menu"
