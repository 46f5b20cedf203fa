#!/usr/bin/env bash
# Removes what install.sh put under ~/.local (or --prefix DIR): exactly the files its list names,
# then the folders that this leaves empty. The player's progress (~/.local/share/Quorvex) stays.
set -euo pipefail
prefix="${HOME}/.local"
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix="$2"; shift 2 ;;
    -h|--help) sed -n '2,3p' "$0"; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$1'" >&2; exit 2 ;;
  esac
done
manifest="$prefix/lib/quorvex/installed-files"
if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: nothing installed under $prefix ($manifest is missing)" >&2
  exit 1
fi

removed=0
while IFS= read -r file; do
  # Only files under the prefix, as install.sh wrote them.
  case "$file" in
    "$prefix"/*) ;;
    *) echo "uninstall.sh: skipping '$file', outside $prefix" >&2; continue ;;
  esac
  if [ -f "$file" ] || [ -L "$file" ]; then
    rm -f -- "$file"
    removed=$((removed + 1))
  fi
  dir="$(dirname "$file")"
  while [ "$dir" != "$prefix" ] && [ "${dir#"$prefix"/}" != "$dir" ] && rmdir -- "$dir" 2>/dev/null; do
    dir="$(dirname "$dir")"
  done
done < "$manifest"
echo "removed $removed files from $prefix"
