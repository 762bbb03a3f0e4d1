#!/usr/bin/env bash
# The test command: builds and runs every test. The window smoke test needs a display, so
# without one the tests run inside a virtual X server (Xvfb), installed here when missing.
set -euo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb)
for lib in libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  dpkg -s "$lib" >/dev/null 2>&1 || need_packages+=("$lib")
done
if [ -z "${DISPLAY:-}" ] && [ ${#need_packages[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need_packages[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_packages[@]}" >/dev/null
  else
    echo "test.sh: the window tests need: ${need_packages[*]} (install them, or run with a DISPLAY)" >&2
    exit 1
  fi
fi

dotnet build HueSiege.sln -c Release -warnaserror -nologo -v quiet

log=$(mktemp)
window_log=$(mktemp)
trap 'rm -f "$log" "$window_log"' EXIT

run_tests() {
  if [ -n "${DISPLAY:-}" ]; then
    dotnet test HueSiege.sln -c Release --no-build --nologo "$@"
  else
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test HueSiege.sln -c Release --no-build --nologo "$@"
  fi
}

status=0
if [ $# -gt 0 ]; then
  # Arguments (a filter, say) go to one plain run.
  run_tests "$@" 2>&1 | tee "$log" || status=$?
  : > "$window_log"
else
  # The window tests run in a process of their own. Under Xvfb the software GL driver now and then
  # crashes the process while raylib opens its window (its first GL call lands where the driver's
  # library no longer is), before any of the game's code draws. That crash, and only that crash,
  # is retried; a failing test fails at once.
  run_tests --filter "FullyQualifiedName!~RaylibWindowSmokeTests" 2>&1 | tee "$log" || status=$?
  for attempt in 1 2 3 4; do
    window_status=0
    run_tests --filter "FullyQualifiedName~RaylibWindowSmokeTests" 2>&1 | tee "$window_log" || window_status=$?
    if [ "$window_status" = 0 ] || ! grep -q "Test host process crashed" "$window_log" || [ "$attempt" = 4 ]; then
      break
    fi
    echo "test.sh: the window tests' process crashed while opening its window (attempt $attempt); running them again"
  done
  [ "$window_status" = 0 ] || status=$window_status
fi

# One plain closing line with the totals over every test assembly.
passed=$(cat "$log" "$window_log" | grep -oE 'Passed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
failed=$(cat "$log" "$window_log" | grep -oE 'Failed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$status"
