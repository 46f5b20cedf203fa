#!/usr/bin/env bash
# Installs the game for the current user under ~/.local (or --prefix DIR): the native build in
# lib/quorvex, a launcher in bin, the desktop entry and the icon in the hicolor sizes. Every file
# and folder written is listed in lib/quorvex/installed-files, which uninstall.sh removes again.
#
#   packaging/linux/install.sh [--prefix DIR] [--from PUBLISHED_DIR]
#
# Without --from, the game is published first (dotnet publish, NativeAOT, linux-x64).
set -euo pipefail
# Paths are handled as bytes: a prefix in any encoding passes through unchanged.
export LC_ALL=C
unset CDPATH
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
# The desktop file id, also the icon's name (AppInfo.AppId in the game).
app_id="io.github.quorvex.Quorvex"
prefix="${HOME}/.local"
from=""
usage() { sed -n '2,8p' "$0"; }
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix|--from)
      if [ $# -lt 2 ]; then
        echo "install.sh: $1 needs a folder" >&2
        exit 2
      fi
      if [ "$1" = --prefix ]; then prefix="$2"; else from="$2"; fi
      shift 2 ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done

# The prefix ends up in the launcher and in the desktop entry's Exec line: refuse what neither can
# hold rather than write a file that misreads it.
check_prefix() { # check_prefix PATH WHAT
  case "$1" in
    '') echo "install.sh: the $2 is empty" >&2; exit 2 ;;
    *[[:cntrl:]]*) echo "install.sh: the $2 holds a newline or another control character; choose another folder" >&2; exit 2 ;;
    # The desktop entry specification allows no '=' in the program's path, and launchers look for
    # a path holding '%' as it is written in the entry (%%), so they never find it.
    *=* | *%*) echo "install.sh: the $2 holds '=' or '%', from which a desktop entry cannot start a program; choose another folder" >&2; exit 2 ;;
  esac
  if ! printf '%s' "$1" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
    echo "install.sh: the $2 is not UTF-8 text, which a desktop entry must be; choose another folder" >&2
    exit 2
  fi
}
check_prefix "$prefix" "prefix"
mkdir -p -- "$prefix"
# Written and recorded as its physical path, so that a symlinked prefix or one with a trailing
# slash is the same install to uninstall.sh.
root="$(cd -P -- "$prefix" && pwd -P)"
check_prefix "$root" "prefix's real path ($root)"

if [ -z "$from" ]; then
  from="$repo/out/publish"
  dotnet publish "$repo/src/Quorvex" -c Release -r linux-x64 -o "$from"
fi
if [ ! -f "$from/quorvex" ] || [ ! -x "$from/quorvex" ] || [ ! -d "$from/Assets" ]; then
  echo "install.sh: '$from' is not a published build (quorvex and Assets/ expected)" >&2
  exit 1
fi

lib="lib/quorvex"
manifest="$root/$lib/installed-files"
if [ -e "$manifest" ] || [ -L "$manifest" ]; then
  if ! "$here/uninstall.sh" --prefix "$root"; then
    echo "install.sh: the previous install under $root could not be removed (see above); nothing was installed" >&2
    exit 1
  fi
fi

# What this run has written, in order: the list that uninstall.sh gets, and what a failed run
# takes back so that no half install is left behind.
entries=()
work="$(mktemp -d)"
done_ok=0
rollback() {
  rm -rf -- "$work"
  [ "$done_ok" -eq 1 ] && return
  rm -f -- "$manifest"
  local i e rel
  for ((i = ${#entries[@]} - 1; i >= 0; i--)); do
    e="${entries[i]}"
    case "$e" in
      "d "*) rmdir -- "$root/${e#d }" 2>/dev/null || true ;;
      "f "*) rel="${e#f }"; rm -f -- "$root/${rel#* }" ;;
    esac
  done
  echo "install.sh: nothing was installed" >&2
}
trap rollback EXIT

# Makes the folders of REL inside the prefix, recording those it creates; a folder on the way
# that is a symlink is refused, since the file would land outside the prefix.
make_dirs() { # make_dirs REL_DIR
  local rest="$1" path="$root" part made=""
  while [ -n "$rest" ]; do
    part="${rest%%/*}"
    if [ "$part" = "$rest" ]; then rest=""; else rest="${rest#*/}"; fi
    path="$path/$part"
    made="${made:+$made/}$part"
    if [ -L "$path" ]; then
      echo "install.sh: '$path' is a symlink; the install writes only inside $root, not through links" >&2
      exit 1
    elif [ ! -e "$path" ]; then
      mkdir -- "$path"
      entries+=("d $made")
    elif [ ! -d "$path" ]; then
      echo "install.sh: '$path' is in the way (a folder is needed there)" >&2
      exit 1
    fi
  done
}

put() { # put SOURCE REL MODE
  local rel="$2"
  case "$rel" in
    *[[:cntrl:]]*) echo "install.sh: '$rel' has a control character in its name" >&2; exit 1 ;;
  esac
  make_dirs "${rel%/*}"
  # A symlink or an older file in the way is replaced, never written through.
  rm -f -- "$root/$rel"
  install -m "$3" -- "$1" "$root/$rel"
  local sum
  sum="$(sha256sum < "$root/$rel")"
  entries+=("f ${sum%% *} $rel")
}

# The build: the executable, its native libraries and the Assets beside it (no debug symbols).
put "$from/quorvex" "$lib/quorvex" 755
for so in "$from"/*.so; do
  [ -e "$so" ] && put "$so" "$lib/${so##*/}" 644
done
while IFS= read -r -d '' asset; do
  put "$from/$asset" "$lib/$asset" 644
done < <(cd "$from" && find Assets -type f -print0 | sort -z)

# A launcher on the PATH; the game finds its Assets beside the real executable. The path is in
# single quotes, where the shell expands nothing ($, backquotes, backslashes stay as they are).
sh_quote() { local s="$1" q="'\\''"; printf "'%s'" "${s//\'/$q}"; }
printf '#!/bin/sh\nexec %s "$@"\n' "$(sh_quote "$root/$lib/quorvex")" > "$work/launcher"
put "$work/launcher" "bin/quorvex" 755

# The desktop entry's Exec quoting: in double quotes with ", `, $ and \ escaped by a backslash, then
# the string escape that doubles every backslash.
desktop_exec() {
  local s="$1" out="" c i
  for ((i = 0; i < ${#s}; i++)); do
    c="${s:i:1}"
    case "$c" in
      '\') out+='\\\\' ;;
      '"' | '`' | '$') out+="\\\\$c" ;;
      *) out+="$c" ;;
    esac
  done
  printf '"%s"' "$out"
}
exec_line="Exec=$(desktop_exec "$root/$lib/quorvex")"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$app_id.desktop" > "$work/entry"
put "$work/entry" "share/applications/$app_id.desktop" 644

for icon in "$from"/Assets/Icons/quorvex_*.png; do
  [ -e "$icon" ] || continue
  size="${icon##*/quorvex_}"
  size="${size%.png}"
  put "$icon" "share/icons/hicolor/${size}x${size}/apps/$app_id.png" 644
done

# The list ends with a checksum of itself: uninstall.sh acts only on a list this script wrote.
{
  echo "# Quorvex installed-files 1"
  printf '%s\n' "${entries[@]}"
} > "$work/list"
sum="$(sha256sum < "$work/list")"
{
  cat "$work/list"
  echo "# sha256 ${sum%% *}"
} > "$manifest"
done_ok=1
files=0
for e in "${entries[@]}"; do
  [ "${e%% *}" = f ] && files=$((files + 1))
done
echo "installed $files files under $root; run 'quorvex' (with $root/bin on the PATH) or pick Quorvex from the desktop's menu"
