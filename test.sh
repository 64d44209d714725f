#!/usr/bin/env bash
# Builds and runs every test project. Installs what the window tests need (xvfb, a CJK font, software GL) when
# missing (tools/install-deps.sh), runs the window tests under a virtual display, and ends with one summary line
# "N passed, N failed, N skipped" summed over all projects. Unformatted code fails the run too.
set -euo pipefail
cd "$(dirname "$0")"

tools/install-deps.sh test

results=.test-results
rm -rf "$results"
mkdir -p "$results"
# The window tests keep the screenshots a person may look at (the island's steps among them) here.
export ORVEX_SCREENSHOTS="$PWD/$results/screenshots"

dotnet build Orvex.slnx -c Release -v q -nologo

status=0
# Style is part of the build: whitespace, usings and namespace form as .editorconfig sets them (naming only suggests).
if ! dotnet format Orvex.slnx --verify-no-changes --severity warn -v q; then
  echo "code is not formatted: run 'dotnet format Orvex.slnx'" >&2
  status=1
fi

for proj in tests/*.Tests/*.Tests.csproj; do
  name=$(basename "$proj" .csproj)
  run=(dotnet test "$proj" -c Release --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results")
  if [ "$name" = Orvex.Desktop.Tests ] && [ -z "${DISPLAY:-}" ]; then
    run=(xvfb-run -a -s "-screen 0 1600x1400x24" "${run[@]}")
  fi
  "${run[@]}" || status=1
done

passed=0; failed=0; skipped=0; total=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
  t=$(get total); p=$(get passed); f=$(get failed); e=$(get executed)
  total=$((total + t)); passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + t - e))
done
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$passed" -eq 0 ] && [ "$failed" -eq 0 ]; then
  echo "no test ran" >&2
  exit 1
fi
[ "$failed" -eq 0 ] || status=1
exit $status
