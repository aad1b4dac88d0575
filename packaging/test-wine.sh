# The Windows package played under Wine (Debian's wine64, a real implementation of the Windows API), as a
# Windows player would: the program's version and help, a first start that draws the home screen and
# saves under AppData, the first level played by keys and still finished at the next start, a second
# start refused while the first runs (and bringing it to the front), and the sandbox pay center beside
# the game. Sourced by scripts/test-package, which gives check, pass, fail, sandbox, $scratch,
# $display and $player_path; wine64 is installed when missing. Also times the first frame against the
# Linux tarball's.

# wine_loader: the Wine loader, installed through apt-get when missing (root, else sudo)
wine_loader() {
  local w
  for w in /usr/lib/wine/wine64 "$(command -v wine64 2>/dev/null)" "$(command -v wine 2>/dev/null)"; do
    [ -n "$w" ] && [ -x "$w" ] && { echo "$w"; return 0; }
  done
  return 1
}

windows_player() {
  local zip=$1 version=$2
  local wine
  if ! wine=$(wine_loader); then
    echo "installing wine64" >&2
    local sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
    ($sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends wine64) >/dev/null 2>&1
    wine=$(wine_loader) || { fail "win-x64: wine64 installs"; return; }
  fi
  local root="$scratch/win" home="$scratch/home-win"
  mkdir -p "$root" "$home"
  python3 -c "import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])" "$zip" "$root"
  local game="$root/quadrelle-$version-win-x64"
  # a player's Windows: a fresh prefix (its AppData), and no .NET beyond what the package carries
  local prefix="$scratch/wine-prefix"
  local bin="$scratch/win-bin"
  mkdir -p "$bin"
  for exe in Quadrelle PayCenterSandbox; do
    cat >"$bin/$exe" <<EOF
#!/bin/sh
exec env WINEPREFIX="$prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d" "$wine" "$game/$exe.exe" "\$@"
EOF
    chmod +x "$bin/$exe"
  done
  local run=(env -i HOME="$home" PATH="$player_path" DISPLAY="$display" USER=player LANG=C.UTF-8)

  local printed code
  # the first start makes the prefix, which takes Wine some seconds; without a display, so that Wine
  # offers no installer of its own in a window nobody answers
  printed=$(timeout 120 env -i HOME="$home" PATH="$player_path" USER=player LANG=C.UTF-8 "$bin/Quadrelle" --version 2>/dev/null | tr -d '\r')
  check "win-x64: Quadrelle.exe --version prints 'Quadrelle $version' (printed '$printed')" test "$printed" = "Quadrelle $version"
  # Wine goes on making the prefix after that first program ends; a window opened meanwhile fails in its GL setup
  local server
  for server in "$(dirname "$wine")/wineserver64" "$(dirname "$wine")/wineserver" "$(command -v wineserver 2>/dev/null)"; do
    [ -x "$server" ] && { WINEPREFIX="$prefix" timeout 120 "$server" -w; break; }
  done
  timeout 60 "${run[@]}" "$bin/Quadrelle" --help >"$scratch/win-help.txt" 2>/dev/null; code=$?
  check "win-x64: --help names --puzzle and the keys (exit code $code)" \
    bash -c "[ $code -eq 0 ] && grep -q -- --puzzle '$scratch/win-help.txt' && grep -q Escape '$scratch/win-help.txt'"

  local appdata
  appdata=$(find "$prefix/drive_c/users" -maxdepth 3 -path '*/AppData/Roaming' -type d 2>/dev/null | head -n 1)
  check "win-x64: the prefix has an AppData folder ($appdata)" test -n "$appdata"
  local save="$appdata/Quadrelle/save.txt"

  # start_game NAME: starts the game and waits for its window; sets pid and window
  local pid window
  start_game() {
    local name=$1
    # a window of the same name that is already there (a game the Linux checks left closing) is not this one
    local others
    others=$(xdotool search --name '^Quadrelle$' 2>/dev/null | sort)
    "${run[@]}" "$bin/Quadrelle" >"$scratch/$name.out" 2>"$scratch/$name.log" &
    pid=$!
    window=""
    for _ in $(seq 600); do
      window=$(comm -13 <(echo "$others") <(xdotool search --onlyvisible --name '^Quadrelle$' 2>/dev/null | sort) | head -n 1)
      [ -n "$window" ] && break
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.05
    done
    if [ -n "$window" ]; then pass "win-x64: $name: the window opens"; else fail "win-x64: $name: the window opens"; sed 's/^/    /' "$scratch/$name.log"; fi
  }
  # quit_game NAME: Escape until the game quits from the home screen; checks its exit code. The home
  # screen quits on a second Escape within a moment of the first, so they go in pairs, close together.
  quit_game() {
    local name=$1
    xdotool windowfocus --sync "$window" 2>/dev/null
    for _ in $(seq 10); do
      kill -0 "$pid" 2>/dev/null || break
      xdotool key --window "$window" Escape 2>/dev/null
      sleep 0.3
      xdotool key --window "$window" Escape 2>/dev/null
      for _ in $(seq 20); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    done
    if kill -0 "$pid" 2>/dev/null; then
      fail "win-x64: $name: Escape quits"; kill "$pid"; sleep 1; kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
    else
      wait "$pid"; local code=$?
      check "win-x64: $name: Escape quits with exit code 0 (exit code $code)" test "$code" -eq 0
    fi
  }
  colours_of() { # NAME: the window's picture, once it holds more than a handful of colours
    local colours=0
    for _ in $(seq 50); do
      if timeout 10 import -window "$window" "$scratch/$1.png" 2>/dev/null; then
        colours=$(identify -format '%k' "$scratch/$1.png" 2>/dev/null || echo 0)
        [ "$colours" -gt 200 ] && break
      fi
      sleep 0.2
    done
    echo "$colours"
  }

  # --- a first start ---
  start_game first
  [ -n "$window" ] || return
  local colours
  colours=$(colours_of first)
  check "win-x64: the home screen draws ($colours colours)" test "$colours" -gt 200
  [ -n "${KEEP_SHOTS:-}" ] && cp "$scratch/first.png" "$KEEP_SHOTS/win-x64.png"
  check "win-x64: no 'will not be saved' warning" bash -c "! grep -q 'will not be saved' '$scratch/first.log'"

  # --- a second start on the same folder while the first runs ---
  timeout 60 "${run[@]}" "$bin/Quadrelle" >"$scratch/win-second.txt" 2>&1; code=$?
  check "win-x64: a second start is refused while the first runs (exit code $code)" \
    bash -c "[ $code -eq 1 ] && grep -q 'already running' '$scratch/win-second.txt'"
  check "win-x64: the second start brings the first one's window to the front" grep -q 'brought to the front' "$scratch/win-second.txt"
  check "win-x64: the first game runs on" kill -0 "$pid"

  # --- the shop starts the sandbox pay center beside the game ---
  xdotool mousemove --window "$window" 394 40 click 1 2>/dev/null
  local sandbox_pid=""
  for _ in $(seq 300); do
    sandbox_pid=$(pgrep -f 'PayCenterSandbox\.exe' | head -n 1)
    [ -n "$sandbox_pid" ] && break
    sleep 0.1
  done
  check "win-x64: the shop starts the sandbox pay center beside the game" test -n "$sandbox_pid"
  sleep 1
  quit_game first
  check "win-x64: the save is in AppData\\Roaming\\Quadrelle" test -s "$save"
  check "win-x64: preferences are kept beside it" test -s "$appdata/Quadrelle/preferences.json"
  if [ -n "$sandbox_pid" ]; then
    for _ in $(seq 100); do kill -0 "$sandbox_pid" 2>/dev/null || break; sleep 0.1; done
    check "win-x64: the sandbox pay center ends with the game" bash -c "! kill -0 $sandbox_pid 2>/dev/null"
  fi

  # --- the first level, played by keys ---
  start_game play
  [ -n "$window" ] || return
  xdotool windowfocus --sync "$window" 2>/dev/null
  sleep 1
  local k
  for k in Tab Return; do xdotool key --window "$window" "$k"; sleep 0.4; done
  sleep 1.5
  # a new player's first board opens with how to play over it; Escape skips it
  xdotool key --window "$window" Escape
  sleep 1
  for k in $(python3 packaging/solve-keys.py "$game/assets/levels/first-steps/level.json"); do xdotool key --window "$window" "$k"; sleep 0.12; done
  sleep 4
  [ -n "${KEEP_SHOTS:-}" ] && timeout 10 import -window "$window" "$KEEP_SHOTS/win-x64-solved.png" 2>/dev/null
  # the level-complete card's focused Next, then back out of the next level to the home screen
  xdotool key --window "$window" Return
  sleep 1.5
  quit_game play
  local progress
  progress=$(python3 -c "import sys; print(bytes(b ^ 0x5A for b in open(sys.argv[1], 'rb').read()).decode())" "$save" 2>/dev/null)
  check "win-x64: the first level is saved finished" grep -q '"num_levels_completed":1' <<<"$progress"

  # --- and it is still finished at the next start ---
  start_game again
  [ -n "$window" ] || return
  colours=$(colours_of again)
  # the home screen names the next level and counts a star now
  local differ
  differ=$(compare -metric AE "$scratch/first.png" "$scratch/again.png" null: 2>&1 | cut -d' ' -f1)
  check "win-x64: the next start's home screen shows the progress ($differ pixels differ)" bash -c "[ '${differ:-0}' != 0 ]"
  quit_game again
  progress=$(python3 -c "import sys; print(bytes(b ^ 0x5A for b in open(sys.argv[1], 'rb').read()).decode())" "$save" 2>/dev/null)
  check "win-x64: the finished level is still in the save" grep -q '"num_levels_completed":1' <<<"$progress"
  check "win-x64: its star is still there" grep -q '"stars":1' <<<"$progress"

  # --- the sandbox pay center on its own ---
  sandbox win-x64 "$bin/PayCenterSandbox"
  wine_game="$bin/Quadrelle"
}

# first_frame PROGRAM: seconds from the start to the game's first frame drawn (it quits after it)
first_frame() {
  local started
  started=$(date +%s%N)
  (cd "$scratch" && env -i HOME="$scratch/home-timing" PATH="$player_path" DISPLAY="$display" USER=player LANG=C.UTF-8 \
    QUADRELLE_REPORT_FIRST_FRAME=1 "$1" --screenshot timing.png --frames 1 2>/dev/null) | { grep -q -m 1 first-frame && date +%s%N; cat >/dev/null; } \
    | awk -v s="$started" '{ printf "%.3f\n", ($1 - s) / 1e9 }'
}

# first_frame_ratio LINUX_PROGRAM: the first frame under Wine against the Linux tarball's, 3 rounds each in turn (medians)
first_frame_ratio() {
  [ -n "${wine_game:-}" ] || return
  mkdir -p "$scratch/home-timing"
  local linux=() windows=() i
  for i in 1 2 3; do
    linux+=("$(first_frame "$1")")
    windows+=("$(first_frame "$wine_game")")
  done
  python3 -c "
import statistics, sys
l, w = [float(x) for x in sys.argv[1].split()], [float(x) for x in sys.argv[2].split()]
print(f'    first frame: Linux tarball {statistics.median(l):.2f} s, Windows zip under Wine {statistics.median(w):.2f} s: {statistics.median(w) / statistics.median(l):.2f} x the Linux one (rounds: {l}, {w})')
" "${linux[*]}" "${windows[*]}"
}
