#!/usr/bin/env bash
# Builds the portable Windows build of the game on Linux: out/quorvex-VERSION-win-x64.zip, holding
# at its root quorvex.exe, the runtime and assemblies beside it, the native raylib and SQLite
# libraries and Assets/. Unpacked into any folder it runs as it is; nothing is installed.
#
#   packaging/windows/build-zip.sh [--out DIR] [--keep PUBLISHED_DIR]
#
# The build is self-contained, trimmed and precompiled (ReadyToRun); the project file sets that for
# every win-* runtime. A trim warning fails the build. --keep leaves the published folder there as
# well. Needs dotnet and python3 (for the zip); the runtime packs come from NuGet.
set -euo pipefail
export LC_ALL=C
unset CDPATH
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/out"
keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --out|--keep)
      if [ $# -lt 2 ]; then
        echo "build-zip.sh: $1 needs a folder" >&2
        exit 2
      fi
      if [ "$1" = --out ]; then out="$2"; else keep="$2"; fi
      shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    *) echo "build-zip.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
for tool in dotnet python3; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "build-zip.sh: $tool is missing" >&2
    exit 1
  fi
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/src/Quorvex/Quorvex.csproj" | head -n 1)"
if [ -z "$version" ]; then
  echo "build-zip.sh: no <Version> in src/Quorvex/Quorvex.csproj" >&2
  exit 1
fi

# A win-x64 publish made by hand with other settings (not trimmed, single-file) leaves
# intermediate files that a later publish takes as they are, its dependency list among them.
rm -rf -- "$repo/src/Quorvex/obj/Release/net10.0/win-x64" "$repo/src/Quorvex/bin/Release/net10.0/win-x64"

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
published="$work/publish"
log="$work/publish.log"
if ! dotnet publish "$repo/src/Quorvex" -c Release -r win-x64 -warnaserror -o "$published" >"$log" 2>&1; then
  cat "$log" >&2
  echo "build-zip.sh: the Windows publish failed" >&2
  exit 1
fi
# The trimmer's warnings are errors under -warnaserror; one that slipped through as a message still fails.
if grep -E 'warning IL[0-9]{4}' "$log" >&2; then
  echo "build-zip.sh: the trimmed build has warnings" >&2
  exit 1
fi

for need in quorvex.exe raylib.dll e_sqlite3.dll Assets; do
  if [ ! -e "$published/$need" ]; then
    echo "build-zip.sh: the published build has no $need" >&2
    exit 1
  fi
done

# Debug symbols and the debugger's helper have no use on a player's machine.
find "$published" -maxdepth 1 \( -name '*.pdb' -o -name 'Microsoft.DiaSymReader.Native.*.dll' \) -delete
cp "$repo/LICENSE" "$published/LICENSE.txt"

mkdir -p "$out"
zip="$out/quorvex-$version-win-x64.zip"
rm -f -- "$zip"
# Entries in a fixed order with fixed times, so that the same sources give the same zip.
python3 - "$published" "$zip" <<'EOF'
import os, sys, zipfile
root, target = sys.argv[1], sys.argv[2]
paths = []
for folder, dirs, files in os.walk(root):
    dirs.sort()
    for name in sorted(files):
        full = os.path.join(folder, name)
        paths.append((os.path.relpath(full, root).replace(os.sep, "/"), full))
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for name, full in paths:
        info = zipfile.ZipInfo(name, date_time=(2020, 1, 1, 0, 0, 0))
        info.compress_type = zipfile.ZIP_DEFLATED
        info.external_attr = 0o644 << 16
        with open(full, "rb") as f:
            z.writestr(info, f.read())
EOF

if [ -n "$keep" ]; then
  rm -rf -- "$keep"
  mkdir -p "$(dirname "$keep")"
  cp -r "$published" "$keep"
fi
echo "$zip ($(( $(stat -c %s "$zip") / 1024 / 1024 )) MiB, $(find "$published" -type f | wc -l) files)"
