#!/usr/bin/env bash
# Drawn frame time of a scene against the bare-raylib floor, under Xvfb at 1280x720, uncapped.
#
#   RenderFrameTime.sh [--scene NAME | NAME] [--frames N] [--rounds R] [--launch | --smooth [--perf]] [-- more game options]
#
# Frame mode (default): the game runs the scene (default "drive-test-load": the test lot with four cars sliding,
# marks, smoke and flames under the full race screen) and writes sixteen of its frames' draw lists; then
# bench/Countersteer.BareFrame draws those same lists (same meshes, triangles, draw calls, particles and UI
# geometry, one simple lit shader) and the game runs again, in turn, R rounds each. Prints every round, both
# medians, their ratio, the game's bytes allocated per frame, its draw calls, the cost of one mesh draw in each, and
# the CPU time of all threads per frame (steadier than wall time when the machine is shared). The game draws at the
# Low preset unless told otherwise (-- --graphics medium): the draw lists hold the view's own draws, and Low draws
# exactly those, where Medium and High add a shadow map and reflection passes the lists leave out.
# Goal: ratio at most 1.2, 0 bytes per frame.
#
# Launch mode (--launch): R rounds in turn of the game started in the scene and a bare window; prints the first
# frame's time after process start for both (the game's is its start card), their ratio, when the game's scene first
# shows, and the game's longest frame after its first. The game is
# the published build the README's play command runs (compiled ahead of time).
# Goal: ratio at most 1.5, no later frame over 100 ms.
#
# Smooth-motion mode (--smooth): R rounds in turn of a paced compete race in the scene (default "stadium", 300 game
# frames, Medium) with smooth motion on and off; prints the pictures drawn and the CPU time, from the 4th second on, of
# the whole process and of its threads outside the software rasterizer (Mesa's "llvmpipe-N" threads, which stand in
# for a graphics card here), with the medians' ratios. Goal: on costs at most 1.1x off. With --perf (needs perf),
# each run is also sampled from the 4th second and the samples outside the rasterizer's threads are split by where
# they ran: the game's own code (.NET's compiled code and runtime), the window's libraries (raylib, GLFW, X), the GL
# driver on the game's thread (Mesa, its compiled shaders), the C library and the kernel; a graphics card would
# take the driver's share. The sampling adds a little to those runs' CPU times.
#
# Needs xvfb-run and Mesa's GL drivers. The machine is shared: trust the medians of interleaved rounds, not one run.
set -euo pipefail
cd "$(dirname "$0")/../.."

scene=drive-test-load
frames=1200
rounds=3
launch=0
smooth=0
perf=0
extra=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --scene) scene="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --rounds) rounds="$2"; shift 2 ;;
    --launch) launch=1; shift ;;
    --smooth) smooth=1; shift ;;
    --perf) perf=1; shift ;;
    --) shift; extra=("$@"); break ;;
    -h|--help) sed -n '2,31p' "$0"; exit 0 ;;
    -*) echo "unknown option $1" >&2; exit 2 ;;
    *) scene="$1"; shift ;;
  esac
done

if [[ $launch -eq 0 && $smooth -eq 0 && " ${extra[*]} " != *" --graphics "* ]]; then extra+=(--graphics low); fi

dotnet build src/Countersteer.Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/Countersteer.BareFrame -c Release -v quiet -nologo >/dev/null
game=src/Countersteer.Desktop/bin/Release/net10.0/Countersteer.dll
bare=bench/Countersteer.BareFrame/bin/Release/net10.0/Countersteer.BareFrame.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/data"

xvfb() { xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>/dev/null; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "nan"; else print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
field() { grep -o "$1 [0-9.]*" | head -1 | awk '{ print $NF }'; }

if [[ $smooth -eq 1 ]]; then
  [[ $scene == drive-test-load ]] && scene=stadium
  [[ $frames -eq 1200 ]] && frames=300
  tick=$(getconf CLK_TCK)
  settle=4
  for m in on off; do : >"$work/$m-all"; : >"$work/$m-game"; done
  for ((r = 1; r <= rounds; r++)); do
    for m in on off; do
      data="$work/data-$m-$r"
      mkdir -p "$data"
      echo "{ \"preset\": \"medium\", \"smoothMotion\": $([[ $m == on ]] && echo true || echo false) }" >"$data/graphics.json"
      # Every thread's CPU time, sampled while the game runs; a thread's last sample is its total.
      xvfb bash -c 'dotnet "$1" --scene "$2" --compete --frames "$3" --data-dir "$4" "${@:6}" >/dev/null 2>&1 & pid=$!
        start=$(date +%s.%N)
        while kill -0 $pid 2>/dev/null; do
          now=$(date +%s.%N)
          for t in /proc/$pid/task/*; do echo "$now ${t##*/} $(cat $t/comm 2>/dev/null | tr " " _) $(awk "{ print \$14 + \$15 }" $t/stat 2>/dev/null)"; done >>"$5" 2>/dev/null
          sleep 0.1
        done
        echo "start $start" >>"$5"' _ "$game" "$scene" "$frames" "$data" "$work/samples-$m-$r" "${extra[@]}" &
      runner=$!
      if [[ $perf -eq 1 ]]; then
        sleep "$settle"
        pid=$(pgrep -n -f -- "--data-dir $data" || true)
        [[ -n "$pid" ]] && perf record -q -F 999 -e cpu-clock -p "$pid" -o "$work/perf-$m-$r" >/dev/null 2>&1 || true
      fi
      wait "$runner"
      if [[ $perf -eq 1 && -s "$work/perf-$m-$r" ]]; then
        perf report -q -n --no-children --sort comm,dso -g none -t ';' -i "$work/perf-$m-$r" 2>/dev/null | awk -F';' '
          { comm = $3; dso = $4; n = $2 + 0; gsub(/^ +| +$/, "", comm); gsub(/^ +| +$/, "", dso) }
          comm ~ /^llvmpipe/ { next }
          dso ~ /swrast|gallium|LLVM|GLdispatch|glapi|GLX|^\[JIT\]/ { driver += n; next }
          dso ~ /raylib|glfw|libX|xcb/ { window += n; next }
          dso ~ /kernel|vdso/ { kernel += n; next }
          dso ~ /^lib(c|m|gcc_s|stdc\+\+)[.-]/ { libc += n; next }
          { own += n }
          END { printf "%d %d %d %d %d\n", own, window, driver, libc, kernel }' >"$work/split-$m-$r"
      fi
      # Counted from the settle-th second on: loading the scene costs the same either way and would water the ratio down.
      read -r all rest < <(awk -v t="$tick" -v settle="$settle" '$1 == "start" { start = $2; next } { line[NR] = $0 }
        END { for (i in line) { split(line[i], f, " "); if (f[1] - start >= settle) { if (!(f[2] in base) || f[1] < at[f[2]]) { base[f[2]] = f[4]; at[f[2]] = f[1] }
                if (f[4] > cpu[f[2]]) cpu[f[2]] = f[4]; name[f[2]] = f[3] } }
          for (k in cpu) { used = (cpu[k] - base[k]) / t; all += used; if (name[k] !~ /^llvmpipe/) rest += used } printf "%.2f %.2f\n", all, rest }' "$work/samples-$m-$r")
      pictures=$(grep -o 'closing after [0-9]* frames, [0-9]* pictures drawn' "$data/countersteer.log" | tail -1)
      echo "round $r: smooth motion $m: $pictures; cpu $all s, outside the rasterizer $rest s"
      echo "$all" >>"$work/$m-all"; echo "$rest" >>"$work/$m-game"
      if [[ -s "$work/split-$m-$r" ]]; then
        read -r own window driver libc kernel <"$work/split-$m-$r"
        echo "round $r: smooth motion $m: samples outside the rasterizer: own code $own, window libraries $window, GL driver $driver, C library $libc, kernel $kernel"
        echo "$own" >>"$work/$m-own"
      fi
    done
  done
  on=$(median <"$work/on-all"); off=$(median <"$work/off-all"); ong=$(median <"$work/on-game"); offg=$(median <"$work/off-game")
  echo "smooth motion in \"$scene\": cpu median on $on s, off $off s, ratio $(awk -v a="$on" -v b="$off" 'BEGIN { printf "%.2f", a / b }');" \
    "outside the rasterizer on $ong s, off $offg s, ratio $(awk -v a="$ong" -v b="$offg" 'BEGIN { printf "%.2f", a / b }')"
  if [[ -s "$work/on-own" && -s "$work/off-own" ]]; then
    oo=$(median <"$work/on-own"); fo=$(median <"$work/off-own")
    echo "smooth motion in \"$scene\": the game's own code, samples median on $oo, off $fo, ratio $(awk -v a="$oo" -v b="$fo" 'BEGIN { printf "%.2f", a / b }')"
  fi
  exit 0
fi

if [[ $launch -eq 1 ]]; then
  dotnet publish src/Countersteer.Desktop -c Release --ucr -o "$work/play" -v quiet -nologo >/dev/null
  game="$work/play/Countersteer.dll"
  : >"$work/game-first"; : >"$work/game-scene"; : >"$work/game-longest"; : >"$work/bare-first"
  for ((r = 1; r <= rounds; r++)); do
    out=$(xvfb dotnet "$game" --scene "$scene" --benchmark --frames "$frames" --data-dir "$work/data" "${extra[@]}" | grep '^launch:' || true)
    b=$(xvfb dotnet "$bare" --first-frame | grep '^bare launch:' || true)
    echo "round $r: game $out"
    echo "round $r: $b"
    echo "$out" | field 'first frame' >>"$work/game-first"
    echo "$out" | field 'first scene picture' >>"$work/game-scene"
    echo "$out" | field 'longest later frame' >>"$work/game-longest"
    echo "$b" | field 'first frame' >>"$work/bare-first"
  done
  g=$(median <"$work/game-first"); b=$(median <"$work/bare-first"); worst=$(sort -g "$work/game-longest" | tail -1)
  s=$(median <"$work/game-scene")
  echo "launch of \"$scene\": first frame median game $g ms, bare window $b ms, ratio $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }');" \
    "the scene's first picture $s ms; longest frame after the first $worst ms"
  exit 0
fi

: >"$work/game-p50"; : >"$work/bare-p50"; : >"$work/bytes"; : >"$work/game-draw"; : >"$work/bare-draw"; : >"$work/game-cpu"; : >"$work/bare-cpu"
for ((r = 1; r <= rounds; r++)); do
  record=()
  [[ $r -eq 1 ]] && record=(--draw-list "$work/frame.dl")
  out=$(xvfb dotnet "$game" --scene "$scene" --benchmark --frames "$frames" --data-dir "$work/data" "${record[@]}" "${extra[@]}" | grep '^benchmark:' || true)
  [[ -n "$out" ]] || { echo "the game printed no figures for \"$scene\"" >&2; exit 1; }
  echo "round $r: game $out"
  echo "$out" | field 'p50' >>"$work/game-p50"
  echo "$out" | field 'per frame mean' >>"$work/bytes"
  echo "$out" | grep -o '[0-9.]* us per draw' | awk '{ print $1 }' >>"$work/game-draw"
  echo "$out" | field 'process cpu' >>"$work/game-cpu"
  draws=$(echo "$out" | grep -o 'median [0-9]* draw calls, [0-9]* triangles')
  b=$(xvfb dotnet "$bare" --draw-list "$work/frame.dl" --frames "$frames" | grep '^bare:' || true)
  [[ -n "$b" ]] || { echo "the bare baseline printed no figures" >&2; exit 1; }
  echo "round $r: $b"
  echo "$b" | field 'p50' >>"$work/bare-p50"
  echo "$b" | grep -o '[0-9.]* us per draw' | awk '{ print $1 }' >>"$work/bare-draw"
  echo "$b" | field 'process cpu' >>"$work/bare-cpu"
done
g=$(median <"$work/game-p50"); b=$(median <"$work/bare-p50")
gc=$(median <"$work/game-cpu"); bc=$(median <"$work/bare-cpu")
echo "\"$scene\": frame ms median game $g, bare $b, ratio $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }');" \
  "bytes per frame $(sort -g "$work/bytes" | tail -1) (worst round); game $draws;" \
  "per mesh draw game $(median <"$work/game-draw") us, bare $(median <"$work/bare-draw") us;" \
  "process cpu per frame game $gc ms, bare $bc ms, ratio $(awk -v g="$gc" -v b="$bc" 'BEGIN { printf "%.2f", g / b }')"
