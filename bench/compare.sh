#!/usr/bin/env bash
# Compares two builds of the frame sampler on this machine in one run, alternating them round by round so
# that both see the same load: bash bench/compare.sh OLD.dll NEW.dll [rounds] [sampler options...]
# Prints, for each scene and build, the median over the rounds of each figure the sampler prints.
# With "draw", "crowd" or "level" after the rounds it runs that benchmark instead (its own options follow):
# bash bench/compare.sh OLD.dll NEW.dll 5 draw 5000, bash bench/compare.sh OLD.dll NEW.dll 3 crowd 2000 5000 --quiet,
# bash bench/compare.sh OLD.dll NEW.dll 3 level 28 --crowd 1000
set -euo pipefail
usage() {
  echo "usage: bash bench/compare.sh OLD/Vantrel.Bench.dll NEW/Vantrel.Bench.dll [ROUNDS] [--frames N] [--warmup N] [--scene N,S] [--cell M]" >&2
  echo "       bash bench/compare.sh OLD/Vantrel.Bench.dll NEW/Vantrel.Bench.dll [ROUNDS] draw|crowd|level [that benchmark's options]" >&2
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
bench=triggers
if [ $# -ge 1 ] && { [ "$1" = draw ] || [ "$1" = crowd ] || [ "$1" = level ]; }; then
  bench=$1
  shift
fi
# One quick run of each build first, so a wrong option fails here and not after many rounds.
quick=(--frames 10 --warmup 20)
[ "$bench" = level ] && quick=(--frames 10)
for dll in "$old" "$new"; do
  dotnet "$dll" "$bench" "$@" "${quick[@]}" >/dev/null || { echo "compare.sh: '$dll' refused the options: $bench $*" >&2; exit 2; }
done
out=$(mktemp -d)
for r in $(seq 1 "$rounds"); do
  dotnet "$old" "$bench" "$@" > "$out/old.$r"
  dotnet "$new" "$bench" "$@" > "$out/new.$r"
done
if [ "$bench" != triggers ]; then
  # Rows of "name | figure | figure ...": the median of every number of each row over the rounds.
  python3 - "$out" "$rounds" "$bench" <<'PY'
import sys, statistics, re
out, rounds, bench = sys.argv[1], int(sys.argv[2]), sys.argv[3]
# A level's rows are told apart by the level and the crowd added, its first two cells.
keyed = 2 if bench == "level" else 1
header = None
def rows(build):
    global header
    table = {}
    for r in range(1, rounds + 1):
        for line in open(f"{out}/{build}.{r}"):
            cells = [c.strip() for c in line.split("|")]
            if len(cells) < 2:
                continue
            if not re.match(r"^\d", cells[0]):
                header = header or line.strip()
                continue
            # The first number of each cell: a cell may say more than one (a level's figures by units alive).
            numbers = [float(m.group()) if (m := re.search(r"\d+(\.\d+)?", c.replace(",", ""))) else float("nan") for c in cells[keyed:]]
            table.setdefault(" | ".join(cells[:keyed]), []).append(numbers)
    return table
old, new = rows("old"), rows("new")
print(f"median over {rounds} alternating rounds of each figure")
print("build | " + (header or ""))
for row in old:
    for name, table in (("old", old), ("new", new)):
        if row in table:
            m = [statistics.median(c) for c in zip(*table[row])]
            print(f"{name} | {row} | " + " | ".join(f"{x:g}" for x in m))
PY
  rm -rf "$out"
  exit 0
fi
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
