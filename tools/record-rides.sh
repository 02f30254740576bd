#!/usr/bin/env bash
# Records the checked-in ride of every level that has a scripted one:
# for each map in assets/levels/levels.json with assets/rides/NAME.input, rides the level headless
# with that script and writes assets/rides/NAME.ride, then says which rides finished.
# Usage: tools/record-rides.sh [LEVEL_NUMBER...]   (no numbers: every level)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
dotnet build src/FlipRider.Desktop -c Debug -v quiet -nologo >/dev/null
game=(dotnet run --no-build --project src/FlipRider.Desktop --)
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

mapfile -t maps < <(grep -o '"[^"]*\.tmj"' assets/levels/levels.json | tr -d '"')
wanted=" $* "
failed=0
for i in "${!maps[@]}"; do
  number=$((i + 1))
  if [[ $# -gt 0 && "$wanted" != *" $number "* ]]; then
    continue
  fi
  name="${maps[$i]%.tmj}"
  script="assets/rides/$name.input"
  ride="assets/rides/$name.ride"
  if [[ ! -f "$script" ]]; then
    echo "level $number ($name): no $script, skipped"
    continue
  fi
  # The ride stops at its outcome; the seconds only bound a script that never gets there.
  if ! "${game[@]}" --headless --data-dir "$work/data$number" --level "$number" --input "$script" \
      --seconds 240 --record "$work/$name.ride" --report "$work/$name.json" >"$work/$name.log" 2>&1; then
    echo "level $number ($name): the game failed:"; sed 's/^/  /' "$work/$name.log"
    failed=1
    continue
  fi
  outcome="$(sed -n 's/^outcome //p' "$work/$name.ride")"
  if [[ "$outcome" == complete ]]; then
    mv "$work/$name.ride" "$ride"
    echo "level $number ($name): finished in $(sed -n 's/^time //p' "$ride") s, $(sed -n 's/^stars //p' "$ride") stars -> $ride"
  else
    echo "level $number ($name): did not finish ($outcome); $ride left as it was"
    failed=1
  fi
done
exit $failed
