#!/usr/bin/env bash
# Compares two builds of the frame sampler on this machine in one run, alternating them round by round so
# that both see the same load: bash bench/compare.sh OLD.dll NEW.dll [rounds] [sampler options...]
# Prints, for each scene and build, the median over the rounds of each figure the sampler prints.
set -euo pipefail
usage() {
  echo "usage: bash bench/compare.sh OLD/Vantrel.Bench.dll NEW/Vantrel.Bench.dll [ROUNDS] [--frames N] [--warmup N] [--scene N,S] [--cell M]" >&2
  echo "  builds: dotnet build bench/Vantrel.Bench -c Release -o DIR, once from each checkout to compare" >&2
  exit 2
}
[ $# -ge 2 ] || usage
old=$1 new=$2
for dll in "$old" "$new"; do
  [ -f "$dll" ] || { echo "compare.sh: no benchmark build at '$dll'" >&2; usage; }
done
rounds=5
if [ $# -ge 3 ] && [[ $3 != --* ]]; then
  [[ $3 =~ ^[1-9][0-9]*$ ]] || { echo "compare.sh: ROUNDS must be a whole number of at least 1, got '$3'" >&2; usage; }
  rounds=$3
  shift 3
else
  shift 2
fi
command -v python3 >/dev/null || { echo "compare.sh: needs python3 for the medians" >&2; exit 2; }
# One quick run of each build first, so a wrong option fails here and not after many rounds.
for dll in "$old" "$new"; do
  dotnet "$dll" triggers "$@" --frames 10 --warmup 50 >/dev/null || { echo "compare.sh: '$dll' refused the options: $*" >&2; exit 2; }
done
out=$(mktemp -d)
for r in $(seq 1 "$rounds"); do
  dotnet "$old" triggers "$@" > "$out/old.$r"
  dotnet "$new" triggers "$@" > "$out/new.$r"
done
python3 - "$out" "$rounds" <<'PY'
import sys, statistics, glob
out, rounds = sys.argv[1], int(sys.argv[2])
def rows(build):
    table = {}
    for r in range(1, rounds + 1):
        for line in open(f"{out}/{build}.{r}"):
            parts = line.split()
            if parts and parts[0].startswith("N="):
                table.setdefault(parts[0], []).append([float(x) for x in parts[1:]])
    return table
old, new = rows("old"), rows("new")
print(f"median over {rounds} alternating rounds of each figure")
print("scene          build  mean ms  median ms  p90 ms  p90/median  ns/unit  bytes/frame")
for scene in old:
    for name, table in (("old", old), ("new", new)):
        cols = list(zip(*table[scene]))
        m = [statistics.median(c) for c in cols]
        print(f"{scene:<14} {name:<5} {m[0]:8.3f} {m[1]:10.3f} {m[2]:7.3f} {m[3]:11.2f} {m[4]:8.1f} {m[5]:12.0f}")
    print(f"{scene:<14} speed-up of the mean: {statistics.median(c[0] for c in old[scene]) / statistics.median(c[0] for c in new[scene]):.2f}x")
PY
rm -rf "$out"
