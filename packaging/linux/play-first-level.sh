#!/usr/bin/env bash
# Plays the first level of Warm Up in the game's window through its automation commands, as a
# player would with the mouse: each piece is dragged from its place in the tray to its place on the
# board, then the level must be solved. With --screenshots DIR it also saves the level, the
# level-complete window and the stage list there (the pictures the package's metadata shows).
#
#   packaging/linux/play-first-level.sh [--screenshots DIR] GAME [ARGUMENT...]
#
# GAME is the game's executable (/usr/bin/quorvex, out/publish/quorvex, or dotnet with the dll as
# an argument). It needs an X display: run it under xvfb-run -a without one. Exit 0 when solved.
set -euo pipefail
shots=""
while [ $# -gt 0 ]; do
  case "$1" in
    --screenshots)
      if [ $# -lt 2 ]; then
        echo "play-first-level.sh: --screenshots needs a folder" >&2
        exit 2
      fi
      shots="$(mkdir -p -- "$2" && cd -- "$2" && pwd)"
      shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    --) shift; break ;;
    *) break ;;
  esac
done
if [ $# -eq 0 ]; then
  echo "play-first-level.sh: name the game to run" >&2
  exit 2
fi

data="$(mktemp -d)"
# A fresh data folder starts on Warm Up's first level; the seed and the clock make it the same
# level, laid out the same, every time.
coproc GAME { exec "$@" --automation --data-dir "$data" --seed 1 --now 2027-01-04T10:00:00 --width 540 --height 960; }
game_pid="$GAME_PID"
game_in="${GAME[1]}"
game_out="${GAME[0]}"
finish() {
  kill "$game_pid" 2>/dev/null || true
  rm -rf -- "$data"
}
trap finish EXIT

reply=""
# Sends one command and keeps its answer in $reply; an answer that is not ok ends the run.
send() {
  printf '%s\n' "$1" >&"$game_in"
  local line
  while IFS= read -r -t 60 line <&"$game_out"; do
    case "$line" in
      '{"ok":true'*) reply="$line"; return 0 ;;
      '{"ok":false'*) echo "play-first-level.sh: '$1' was refused: $line" >&2; exit 1 ;;
    esac
  done
  echo "play-first-level.sh: no answer to '$1' (the game ended or hung)" >&2
  exit 1
}

# The number pairs that follow "NAME":[ in the last answer, one "x y" a line, in order.
points() {
  grep -o "\"$1\":\[[-0-9.]*,[-0-9.]*\]" <<< "$reply" | sed -e 's/.*\[//' -e 's/\]//' -e 's/,/ /'
}

send "frames 60"
send "state"
for want in '"scene":"scene_game"' '"stage":0,' '"level":0,'; do
  case "$reply" in
    *"$want"*) ;;
    *) echo "play-first-level.sh: the game did not start on Warm Up's first level (no $want in its state)" >&2; exit 1 ;;
  esac
done
mapfile -t homes < <(points home)
mapfile -t drops < <(points drop)
if [ "${#homes[@]}" -eq 0 ] || [ "${#homes[@]}" -ne "${#drops[@]}" ]; then
  echo "play-first-level.sh: the state gives no pieces to drag" >&2
  exit 1
fi
if [ -n "$shots" ]; then
  send "screenshot $shots/level.png"
fi

for ((i = 0; i < ${#homes[@]}; i++)); do
  send "drag ${homes[i]} ${drops[i]} 0.3"
done
send "wait 1.5"
send "state"
case "$reply" in
  *'"solved":true'*) ;;
  *) echo "play-first-level.sh: the level is not solved after dragging ${#homes[@]} pieces to their places" >&2; exit 1 ;;
esac
echo "solved Warm Up's first level by dragging ${#homes[@]} pieces"

if [ -n "$shots" ]; then
  send "screenshot $shots/level-complete.png"
  send "click btn_menu_complete"
  send "wait 1.5"
  send "screenshot $shots/stage-list.png"
fi
send "quit"
