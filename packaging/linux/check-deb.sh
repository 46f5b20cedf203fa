#!/usr/bin/env bash
# Checks the Debian package on this machine as a user would meet it: lintian (no error, warning or
# info beyond the package's own overrides), an install with apt-get, the installed command's
# --version, Warm Up's first level played in the window from the installed files, then removal
# with apt-get, after which no file of the package may be left. Run as root; needs xvfb-run
# without a display. The package is removed again if a step fails.
#
#   packaging/linux/check-deb.sh out/quorvex_VERSION_amd64.deb
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [ $# -ne 1 ] || [ ! -f "$1" ]; then
  echo "check-deb.sh: name the .deb to check" >&2
  exit 2
fi
deb="$(cd "$(dirname "$1")" && pwd)/$(basename "$1")"
export DEBIAN_FRONTEND=noninteractive

lintian --fail-on error,warning,info --display-info "$deb"
echo "lintian: clean"

listing="$(mktemp)"
installed=0
cleanup() {
  if [ "$installed" -eq 1 ]; then
    apt-get remove -y -qq quorvex >/dev/null 2>&1 || true
  fi
  rm -f -- "$listing"
}
trap cleanup EXIT

apt-get install -y -qq --no-install-recommends "$deb" >/dev/null
installed=1
dpkg-query -L quorvex > "$listing"
echo "installed: $(/usr/bin/quorvex --version)"
if [ -n "${DISPLAY:-}" ]; then
  "$here/play-first-level.sh" /usr/bin/quorvex
else
  xvfb-run -a -s "-screen 0 1280x1024x24" "$here/play-first-level.sh" /usr/bin/quorvex
fi

apt-get remove -y -qq quorvex >/dev/null
installed=0
left=0
while IFS= read -r path; do
  # Shared folders (/usr/bin, the icon theme's) stay; the package's own files and folders go.
  if { [ -L "$path" ] || [ -f "$path" ]; } || { [ -d "$path" ] && [[ "$path" == */quorvex ]]; }; then
    echo "check-deb.sh: left after removal: $path" >&2
    left=$((left + 1))
  fi
done < "$listing"
if [ "$left" -gt 0 ]; then
  exit 1
fi
echo "removed: no file of the package is left"
