#!/usr/bin/env bash
# Builds the Debian package of the game from its native build, without the network:
# out/quorvex_VERSION_amd64.deb, installing the game in /usr/lib/quorvex, /usr/bin/quorvex, the
# desktop entry, the icon in the hicolor sizes, the AppStream metadata, the man page and the
# copyright file, and the game's pictures, sounds and fonts in /usr/share/quorvex. Its
# dependencies are those of the libraries the build links and opens.
#
#   packaging/linux/build-deb.sh [--from PUBLISHED_DIR] [--out DIR]
#
# Without --from, the game is published first (dotnet publish, NativeAOT, linux-x64). Needs
# dpkg-deb, dpkg-shlibdeps (dpkg-dev), binutils and the libraries below installed.
set -euo pipefail
export LC_ALL=C
unset CDPATH
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
app_id="io.github.quorvex.Quorvex"
from=""
out="$repo/out"
while [ $# -gt 0 ]; do
  case "$1" in
    --from|--out)
      if [ $# -lt 2 ]; then
        echo "build-deb.sh: $1 needs a folder" >&2
        exit 2
      fi
      if [ "$1" = --from ]; then from="$2"; else out="$2"; fi
      shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    *) echo "build-deb.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
for tool in dpkg-deb dpkg-shlibdeps dpkg-query objdump strip gzip; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "build-deb.sh: $tool is missing (apt-get install dpkg-dev binutils)" >&2
    exit 1
  fi
done

if [ -z "$from" ]; then
  from="$repo/out/publish"
  dotnet publish "$repo/src/Quorvex" -c Release -r linux-x64 -o "$from"
fi
if [ ! -x "$from/quorvex" ] || [ ! -d "$from/Assets" ]; then
  echo "build-deb.sh: '$from' is not a published build (quorvex and Assets/ expected)" >&2
  exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
root="$work/root"
lib="$root/usr/lib/quorvex"
doc="$root/usr/share/doc/quorvex"
mkdir -p "$lib" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" \
  "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides" "$doc" "$root/DEBIAN"

# The build: the executable and its native libraries, debug symbols stripped. The Assets hold no
# code, so they live in /usr/share; the game finds them beside its executable through a link.
install -m 755 "$from/quorvex" "$lib/quorvex"
for so in "$from"/*.so; do
  [ -e "$so" ] && install -m 644 "$so" "$lib/${so##*/}"
done
(cd "$from" && find Assets -type f -print0) | while IFS= read -r -d '' asset; do
  install -D -m 644 "$from/$asset" "$root/usr/share/quorvex/$asset"
done
ln -s ../../share/quorvex/Assets "$lib/Assets"
elves=("$lib/quorvex" "$lib"/*.so)
for elf in "${elves[@]}"; do
  strip --strip-unneeded --remove-section=.comment --remove-section=.note "$elf"
done
ln -s ../lib/quorvex/quorvex "$root/usr/bin/quorvex"

version="$("$lib/quorvex" --version)"
version="${version%%+*}"
if ! [[ "$version" =~ ^[0-9][0-9A-Za-z.~]*$ ]]; then
  echo "build-deb.sh: the build says its version is '$version', which is not a package version" >&2
  exit 1
fi

# The desktop's files, under the app id.
install -m 644 "$here/$app_id.desktop" "$root/usr/share/applications/$app_id.desktop"
install -m 644 "$here/$app_id.metainfo.xml" "$root/usr/share/metainfo/$app_id.metainfo.xml"
for icon in "$from"/Assets/Icons/quorvex_*.png; do
  size="${icon##*/quorvex_}"
  size="${size%.png}"
  install -D -m 644 "$icon" "$root/usr/share/icons/hicolor/${size}x${size}/apps/$app_id.png"
done

# Dates in the package come from the commit (or SOURCE_DATE_EPOCH), so that a rebuild is the same.
epoch="${SOURCE_DATE_EPOCH:-$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)}"
gzip -9n < "$here/quorvex.6" > "$root/usr/share/man/man6/quorvex.6.gz"
install -m 644 "$here/copyright" "$doc/copyright"
{
  echo "quorvex ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version, built from the game's native build."
  echo
  echo " -- The Quorvex developers <quorvex@users.noreply.github.com>  $(date -u -R -d "@$epoch")"
} | gzip -9n > "$doc/changelog.gz"

# The executable holds the .NET runtime; the notices of the code inside it come with the compiler
# package that the publish used.
assets="$repo/src/Quorvex/obj/project.assets.json"
packages="$(grep -A1 '"packageFolders"' "$assets" 2>/dev/null | sed -n 's/^ *"\(.*\)": {}.*/\1/p' | head -n 1 || true)"
compiler="$(grep -o '"path": "runtime.linux-x64.microsoft.dotnet.ilcompiler/[^"]*"' "$assets" 2>/dev/null | sed -e 's/.*: "//' -e 's/"$//' | head -n 1 || true)"
notices="$packages$compiler/THIRD-PARTY-NOTICES.TXT"
if [ -z "$packages" ] || [ -z "$compiler" ] || [ ! -f "$notices" ]; then
  echo "build-deb.sh: the .NET runtime's third-party notices were not found (publish the game from this repository first)" >&2
  exit 1
fi
gzip -9n < "$notices" > "$doc/dotnet-THIRD-PARTY-NOTICES.txt.gz"
install -m 644 "$here/lintian-overrides" "$root/usr/share/lintian/overrides/quorvex"

# The package of the library that the dynamic linker finds for a soname.
package_of() { # package_of SONAME
  local path candidate owner
  path="$(ldconfig -p | awk -v name="$1" '$1 == name && /x86-64/ { print $NF; exit }')"
  [ -n "$path" ] || return 1
  # A merged /usr lists a library under /lib and /usr/lib; dpkg knows one of them.
  for candidate in "$path" "$(readlink -f "$path")" "/usr$path" "${path#/usr}"; do
    if owner="$(dpkg-query -S "$candidate" 2>/dev/null)"; then
      owner="${owner%%:*}"
      printf '%s' "${owner%%,*}"
      return 0
    fi
  done
  return 1
}

# What the build links (its NEEDED entries), with the versions the symbols need.
mkdir -p "$work/shlibs/debian"
printf 'Source: quorvex\n\nPackage: quorvex\nArchitecture: amd64\n' > "$work/shlibs/debian/control"
shlib_args=()
for elf in "${elves[@]}"; do
  shlib_args+=("-e$elf")
done
linked="$(cd "$work/shlibs" && dpkg-shlibdeps -O "${shlib_args[@]}")"
linked="${linked#shlibs:Depends=}"

# What raylib's GLFW and the .NET runtime open at run time (objdump cannot see these): each must
# still be named inside the build, so that the list stays true.
depends=("$linked")
opened=(libGL.so.1 libX11.so.6 libXcursor.so.1 libXrandr.so.2 libXinerama.so.1 libXi.so.6 libXext.so.6)
# The game runs with invariant globalization, so no ICU is opened and none is depended on.
for so in "${opened[@]}"; do
  base="${so%%.so*}.so"
  if ! grep -qa -e "$so" -e "$base" "${elves[@]}"; then
    echo "build-deb.sh: no part of the build opens $so any more; drop it from the list" >&2
    exit 1
  fi
  if ! pkg="$(package_of "$so")"; then
    echo "build-deb.sh: $so is not installed here, so its package is unknown (apt-get install it)" >&2
    exit 1
  fi
  depends+=("$pkg")
done
# Sound (miniaudio opens ALSA), Mesa's drivers for libGL, https for remote settings, a browser.
recommends=()
for so in libasound.so.2 libssl.so.3; do
  if pkg="$(package_of "$so")"; then recommends+=("$pkg"); fi
done
recommends+=(libgl1-mesa-dri xdg-utils)

joined() { local IFS=,; printf '%s' "$*" | sed 's/,/, /g'; }
depends_line="$(printf '%s\n' "${depends[@]}" | tr ',' '\n' | sed 's/^ *//' | sort -u | paste -sd, - | sed 's/,/, /g')"

cat > "$root/DEBIAN/control" <<EOF
Package: quorvex
Version: $version
Architecture: amd64
Maintainer: The Quorvex developers <quorvex@users.noreply.github.com>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: $depends_line
Recommends: $(joined "${recommends[@]}")
Section: games
Priority: optional
Homepage: https://github.com/quorvex/quorvex
Description: casual block-fitting puzzle game
 Each level is a shape drawn on a 9 x 9 grid in up to twelve colours: the game
 cuts the colours into pieces and lays them in a tray, and the player drags
 them back into the outline with the mouse, or carries them there with the
 keyboard. Levels come in stages; around the puzzle sit a stock of hints, bonus
 levels built from collected pieces, a daily puzzle and a gallery of the
 pictures solved so far.
EOF
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"

find "$root" -type d -exec chmod 755 {} +
find "$root" -exec touch -h -d "@$epoch" {} +
mkdir -p "$out"
deb="$out/quorvex_${version}_amd64.deb"
SOURCE_DATE_EPOCH="$epoch" dpkg-deb --root-owner-group -Zgzip -z9 --build "$root" "$deb" >/dev/null
echo "built $deb ($(du -k "$deb" | cut -f1) KiB), depends: $depends_line"
