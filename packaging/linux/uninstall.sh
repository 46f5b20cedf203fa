#!/usr/bin/env bash
# Removes what install.sh put under ~/.local (or --prefix DIR): the files its list names, as it
# wrote them, then the folders it made that this leaves empty. The player's progress stays.
#
#   packaging/linux/uninstall.sh [--prefix DIR]
#
# Only a list that install.sh wrote is followed (its header and checksum), and only regular files
# inside the prefix's real path, reached through no symlink, whose content is still what the install
# wrote; anything else is left alone and named. Exit 1 when the list is refused, when a listed file
# was left for safety, or when files were listed and none could be removed.
set -euo pipefail
export LC_ALL=C
unset CDPATH
prefix="${HOME}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix)
      if [ $# -lt 2 ]; then
        echo "uninstall.sh: --prefix needs a folder" >&2
        exit 2
      fi
      prefix="$2"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
case "$prefix" in
  *[[:cntrl:]]*) echo "uninstall.sh: the prefix holds a newline or another control character" >&2; exit 2 ;;
esac

# The prefix's physical path: a trailing slash or a symlinked prefix is the same install.
if ! root="$(cd -P -- "$prefix" 2>/dev/null && pwd -P)"; then
  echo "uninstall.sh: nothing installed under $prefix (no such folder)" >&2
  exit 1
fi

# True when every folder from the prefix down to REL_DIR is a real folder, none a symlink, so
# that what lies under it is inside the prefix.
real_dirs() { # real_dirs REL_DIR
  local rest="$1" path="$root" part
  while [ -n "$rest" ]; do
    part="${rest%%/*}"
    if [ "$part" = "$rest" ]; then rest=""; else rest="${rest#*/}"; fi
    path="$path/$part"
    if [ -L "$path" ] || [ ! -d "$path" ]; then
      return 1
    fi
  done
  [ "$(cd -P -- "$root/$1" 2>/dev/null && pwd -P)" = "$root/$1" ]
}

# A path relative to the prefix, with no empty, "." or ".." part.
valid_rel() {
  case "/$1/" in
    //) return 1 ;;
    *//* | */./* | */../*) return 1 ;;
    *[[:cntrl:]]*) return 1 ;;
  esac
}

lib="lib/quorvex"
manifest="$root/$lib/installed-files"
if ! real_dirs "$lib" || [ -L "$manifest" ] || [ ! -f "$manifest" ]; then
  echo "uninstall.sh: nothing installed under $root ($manifest is missing or not a plain file)" >&2
  exit 1
fi

refuse() {
  echo "uninstall.sh: $manifest is not a list that install.sh wrote ($1); nothing was removed" >&2
  exit 1
}
mapfile -t lines < "$manifest"
count=${#lines[@]}
[ "$count" -ge 2 ] || refuse "too short"
[ "${lines[0]}" = "# Quorvex installed-files 1" ] || refuse "no header"
last="${lines[count - 1]}"
[ "${last#\# sha256 }" != "$last" ] || refuse "no checksum"
sum="$(printf '%s\n' "${lines[@]:0:count-1}" | sha256sum)"
[ "${last#\# sha256 }" = "${sum%% *}" ] || refuse "its checksum does not match"

# Every entry is checked before anything is removed: one bad line and the list is not followed.
files=()
hashes=()
dirs=()
for ((i = 1; i < count - 1; i++)); do
  line="${lines[i]}"
  case "$line" in
    "d "*)
      rel="${line#d }"
      valid_rel "$rel" || refuse "line $((i + 1)) leaves the prefix or is not a plain path"
      dirs+=("$rel") ;;
    "f "*)
      rest="${line#f }"
      hash="${rest%% *}"
      rel="${rest#* }"
      case "$hash" in
        "$rest" | *[!0-9a-f]*) refuse "line $((i + 1)) has no checksum" ;;
      esac
      [ "${#hash}" -eq 64 ] || refuse "line $((i + 1)) has no checksum"
      valid_rel "$rel" || refuse "line $((i + 1)) leaves the prefix or is not a plain path"
      files+=("$rel")
      hashes+=("$hash") ;;
    *) refuse "line $((i + 1)) is not an entry" ;;
  esac
done

removed=0
missing=0
changed=0
unsafe=0
for ((i = 0; i < ${#files[@]}; i++)); do
  rel="${files[i]}"
  path="$root/$rel"
  parent="${rel%/*}"
  [ "$parent" != "$rel" ] || parent=""
  if [ -n "$parent" ] && ! real_dirs "$parent"; then
    if [ -e "$path" ] || [ -L "$path" ]; then
      echo "uninstall.sh: left '$path': a folder on its way is a symlink or missing, so it may lie outside $root" >&2
      unsafe=$((unsafe + 1))
    else
      missing=$((missing + 1))
    fi
    continue
  fi
  if [ -L "$path" ]; then
    echo "uninstall.sh: left '$path': it is a symlink now, not the file the install wrote" >&2
    changed=$((changed + 1))
  elif [ -f "$path" ]; then
    sum="$(sha256sum < "$path")"
    if [ "${sum%% *}" = "${hashes[i]}" ]; then
      rm -f -- "$path"
      removed=$((removed + 1))
    else
      echo "uninstall.sh: left '$path': it was changed after the install" >&2
      changed=$((changed + 1))
    fi
  elif [ -e "$path" ]; then
    echo "uninstall.sh: left '$path': it is not a regular file" >&2
    changed=$((changed + 1))
  else
    missing=$((missing + 1))
  fi
done

if [ "$unsafe" -eq 0 ]; then
  rm -f -- "$manifest"
fi
# The folders the install made, deepest first; a folder that still holds something stays.
for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
  rel="${dirs[i]}"
  if real_dirs "$rel"; then
    rmdir -- "$root/$rel" 2>/dev/null || true
  fi
done

echo "removed $removed files from $root"
if [ "$missing" -gt 0 ]; then
  echo "uninstall.sh: $missing listed files were already gone" >&2
fi
if [ "$unsafe" -gt 0 ]; then
  echo "uninstall.sh: $unsafe files were left since they may lie outside $root; the list stays in $manifest" >&2
  exit 1
fi
if [ "${#files[@]}" -gt 0 ] && [ "$removed" -eq 0 ]; then
  echo "uninstall.sh: ${#files[@]} files were listed and none was removed" >&2
  exit 1
fi
