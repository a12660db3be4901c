#!/usr/bin/env bash
# Times the game's start-up against a bare window in one run: process start to the first frame presented,
# the bare program (bench/BareWindow: the same window, one cleared frame) and the game alternating round by round
# so that both see the same load. bash bench/first-frame.sh [ROUNDS] [GAME...]
# GAME is a published Vantrel.Desktop inside its checkout, which it finds its content through (e.g. another
# checkout's out/desktop/Vantrel.Desktop after scripts/play, to compare builds);
# without one, this checkout's game is published as scripts/play does. Prints each round and the medians.
set -euo pipefail
usage() {
  echo "usage: bash bench/first-frame.sh [ROUNDS] [PATH/Vantrel.Desktop...]" >&2
  echo "  needs a display: \$DISPLAY, or Xvfb installed (apt-get install xvfb) for one of its own" >&2
  exit 2
}
rounds=7
if [ $# -ge 1 ] && [[ $1 != */* ]]; then
  [[ $1 =~ ^[1-9][0-9]*$ ]] || { echo "first-frame.sh: ROUNDS must be a whole number of at least 1, got '$1'" >&2; usage; }
  rounds=$1
  shift
fi
games=()
for g in "$@"; do
  [ -x "$g" ] || { echo "first-frame.sh: no program at '$g'" >&2; usage; }
  games+=("$(realpath "$g")")
done
cd "$(dirname "$0")/.."
command -v python3 >/dev/null || { echo "first-frame.sh: needs python3 for the medians" >&2; exit 2; }
out=$(mktemp -d)
server=""
trap '[ -n "$server" ] && kill "$server" 2>/dev/null; rm -rf "$out"' EXIT
# Both are published ahead of time (ReadyToRun), as the game is shipped.
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" --nologo -v quiet >&2; }
publish bench/BareWindow out/first-frame/bare
if [ ${#games[@]} -eq 0 ]; then
  publish src/Desktop out/first-frame/game
  games=(out/first-frame/game/Vantrel.Desktop)
fi
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || usage
  # The server picks a free display number itself and writes it once it accepts connections.
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$out/display" 2>/dev/null &
  server=$!
  for _ in $(seq 100); do [ -s "$out/display" ] && break; sleep 0.1; done
  [ -s "$out/display" ] || { echo "first-frame.sh: Xvfb gave no display" >&2; exit 1; }
  export DISPLAY=":$(cat "$out/display")"
fi
# One data folder per game, kept across rounds as a player's is across starts (its runtime profile included).
run_game() { # index, round
  local data="$out/data$1"
  mkdir -p "$data"
  "${games[$1]}" --data-dir "$data" --frames 1 >/dev/null 2>&1 || { echo "first-frame.sh: ${games[$1]} failed; see $data/vantrel.log" >&2; exit 1; }
  sed -n 's/.*First frame drawn \([0-9]*\) ms after start.*/\1/p' "$data/vantrel.log" | tail -1 >>"$out/game$1"
  sed -n 's/.*Start-up phases: //p' "$data/vantrel.log" | tail -1 >>"$out/phases$1"
  sed -n 's/.*First frame drawn .*main thread \([0-9]*\) ms, all threads \([0-9]*\) ms.*/\1 \2/p' "$data/vantrel.log" | tail -1 >>"$out/cpu$1"
}
run_bare() {
  local line
  line=$(out/first-frame/bare/Vantrel.BareWindow)
  sed -n 's/First frame presented \([0-9]*\) ms.*/\1/p' <<<"$line" >>"$out/bare.ms"
  sed -n 's/.*all threads, \([0-9]*\) ms.*/\1/p' <<<"$line" >>"$out/bare.cpu"
}
read -r load_start _ < /proc/loadavg
# A first start of each warms the disk cache and the GL driver's shader cache; it is not counted.
run_bare; for i in "${!games[@]}"; do run_game "$i"; done
: >"$out/bare.ms"; : >"$out/bare.cpu"; for i in "${!games[@]}"; do : >"$out/game$i"; : >"$out/phases$i"; : >"$out/cpu$i"; done
for _ in $(seq 1 "$rounds"); do
  run_bare
  for i in "${!games[@]}"; do run_game "$i"; done
done
read -r load_end _ < /proc/loadavg
python3 - "$out" "$load_start" "$load_end" "${games[@]}" <<'PY'
import statistics, sys
out, load_start, load_end, games = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4:]
read = lambda path: [float(x) for x in open(path).read().split()]
bare = read(f"{out}/bare.ms")
print(f"process start to first frame presented, ms, {len(bare)} alternating rounds; load average {load_start} at the start, {load_end} at the end")
print(f"{'bare window':<40} median {statistics.median(bare):6.0f}   rounds {' '.join(f'{x:.0f}' for x in bare)}")
bare_cpu = read(f"{out}/bare.cpu")
if bare_cpu:
    print(f"{'':<40} processor time to the first frame, median: all threads {statistics.median(bare_cpu):.0f} ms")
for i, game in enumerate(games):
    ms = read(f"{out}/game{i}")
    print(f"game {game}")
    print(f"{'':<40} median {statistics.median(ms):6.0f}   rounds {' '.join(f'{x:.0f}' for x in ms)}   {statistics.median(ms) / statistics.median(bare):.2f}x bare")
    cpu = [line.split() for line in open(f"{out}/cpu{i}").read().splitlines()]
    if cpu:
        print(f"{'':<40} processor time to the first frame, median: main thread {statistics.median(float(c[0]) for c in cpu):.0f} ms, all threads {statistics.median(float(c[1]) for c in cpu):.0f} ms")
    if i > 0:
        first = read(f"{out}/game0")
        pairs = [b / a for a, b in zip(first, ms)]
        print(f"{'':<40} against the first game round by round: median {statistics.median(pairs):.2f}x, faster in {sum(p < 1 for p in pairs)} of {len(pairs)} rounds")
    phases = open(f"{out}/phases{i}").read().splitlines()
    print(f"  last round's phases: {phases[-1]}")
PY
