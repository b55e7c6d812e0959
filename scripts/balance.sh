#!/usr/bin/env bash
# The balance table: whole matches headless from a fresh install, played by the player-like bot (--autoplay keys,
# which presses only the player's own keys and mouse buttons) or by the game's brain (--autoplay brain), for every
# clan, fighter and fight type, and the dungeon, plus an idle player. Prints one row per case: wins of runs, the
# median match time, and the median of the match summary's counts.
#   bash scripts/balance.sh [--seeds N] [--kind keys|brain] [--difficulty easy|normal|hard]
#                           [--only duel|one-vs-many|many-vs-many|dungeon|idle] [--jobs J]
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=20 kind=keys difficulty=normal only="" jobs=$(( $(nproc) > 1 ? $(nproc) - 1 : 1 ))
while [ $# -gt 0 ]; do
  case "$1" in
    --seeds) seeds=$2; shift 2 ;;
    --kind) kind=$2; shift 2 ;;
    --difficulty) difficulty=$2; shift 2 ;;
    --only) only=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    *) echo "balance: unknown option $1" >&2; exit 2 ;;
  esac
done
dotnet build src/DojoDuel.App -c Release -v quiet -nologo >/dev/null
game=src/DojoDuel.App/bin/Release/net10.0/dojo-duel.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# One menu script per case: the clicks a player makes to start it (the bot plays the match itself).
menu() { # team type fighter
  local team=$1 type=$2 id=$3
  printf '0.3 click PlayGame\n0.6 click SelectTeam(%s)\n' "$team"
  if [ "$type" = dungeon ]; then
    printf '2.2 click PlayDungeon\n3.8 click SelectPlayer(%s)\n12.5 click HideObjectiveDialog\n' "$id"
  else
    printf '2.2 click SelectFightingType(%s)\n3.8 click SelectPlayer(%s)\n' "$type" "$id"
    if [ "$type" = 2 ]; then printf '4.0 click SelectPlayer(%s)\n4.2 click SelectPlayer(%s)\n' $(( (id + 1) % 5 )) $(( (id + 2) % 5 )); fi
  fi
}

cases=()
want() { [ -z "$only" ] || [ "$only" = "$1" ]; }
for team in 0 1; do
  for id in 0 1 2 3 4; do
    want duel && cases+=("duel $team 0 $id")
    want one-vs-many && cases+=("one-vs-many $team 1 $id")
    want many-vs-many && cases+=("many-vs-many $team 2 $id")
    want dungeon && cases+=("dungeon $team dungeon $id")
    want idle && cases+=("idle $team 0 $id")
  done
done

jobsfile="$work/jobs"
: > "$jobsfile"
for c in "${cases[@]}"; do
  set -- $c
  name=$1 team=$2 type=$3 id=$4
  menu "$team" "$type" "$id" > "$work/$name-$team-$id.txt"
  for s in $(seq 1 "$seeds"); do echo "$name $team $type $id $s" >> "$jobsfile"; done
done

run() { # name team type id seed
  local name=$1 team=$2 type=$3 id=$4 seed=$5 dir auto
  dir=$(mktemp -d -p "$work")
  # A fresh install but for the difficulty, which lives in the settings beside the progress.
  printf '{ "gameplay": { "difficulty": "%s" } }\n' "$difficulty" > "$dir/settings.json"
  auto=(--autoplay "$kind")
  [ "$name" = idle ] && auto=()
  dotnet "$game" --headless "${auto[@]}" --seed "$seed" --prefs "$dir/prefs.json" --log "$dir/log.txt" \
    --script "$work/$name-$team-$id.txt" --seconds 330 >/dev/null 2>&1 || true
  local over stats
  over=$(grep -m1 '^Match over:' "$dir/log.txt" || echo "Match over: None after 330.0 s")
  stats=$(grep -m1 '^Match stats:' "$dir/log.txt" || echo "Match stats: hits landed 0, hits taken 0, blocked 0, strikes missed 0")
  setup=$(grep -m1 '^Match set-up: .* against ' "$dir/log.txt" | sed 's/.* against //' || true)
  echo "$name $team $id $seed | $over | $stats | $setup"
  rm -rf "$dir"
}
export -f run
export work game kind difficulty
xargs -P "$jobs" -L 1 bash -c 'run "$@"' _ < "$jobsfile" > "$work/results"

# name team id: wins/runs, median seconds, median hits landed / taken / blocked / missed
awk -F' \\| ' '
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    if (n == 0) return "-"
    lo = a[1]; hi = a[n]
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  {
    split($1, k, " "); key = k[1] " " (k[2] == 0 ? "crane" : "shadow") " " k[3]
    split($2, o, " "); result = o[3]; secs = o[5]
    n = split($3, st, /[ ,]+/)
    runs[key]++; if (result == "Complete") wins[key]++
    t[key] = t[key] " " secs; hl[key] = hl[key] " " st[5]; ht[key] = ht[key] " " st[8]; bl[key] = bl[key] " " st[10]; ms[key] = ms[key] " " st[13]
    if (!(key in order)) { order[key] = ++count; keys[count] = key }
    # The rival of each duel, for the second table: how hard each rival is to beat.
    if (k[1] == "duel" && $4 != "") { if (!($4 in rruns)) rivals++; rruns[$4]++; if (result == "Complete") rwins[$4]++ }
  }
  END {
    printf "%-13s %-6s %-2s %8s %6s %8s %13s %7s %7s %7s %7s\n", "case", "clan", "id", "wins", "win%", "median_s", "min-max_s", "landed", "taken", "blocked", "missed"
    for (i = 1; i <= count; i++) {
      key = keys[i]; split(key, kk, " ")
      m = median(t[key]); range = sprintf("%.0f-%.0f", lo, hi)
      printf "%-13s %-6s %-2s %5d/%-2d %5.0f%% %8.1f %13s %7s %7s %7s %7s\n", kk[1], kk[2], kk[3], wins[key], runs[key], 100 * wins[key] / runs[key], m, range, median(hl[key]), median(ht[key]), median(bl[key]), median(ms[key])
    }
    if (rivals > 0) {
      printf "\n%-13s %8s %6s\n", "duel rival", "beaten", "win%"
      for (r in rruns) printf "%-13s %5d/%-2d %5.0f%%\n", r, rwins[r], rruns[r], 100 * rwins[r] / rruns[r]
    }
  }' <(sort -k1,1 -k2,2n -k3,3n -k4,4n "$work/results")
