#!/usr/bin/env bash
# Kills greedy headless play at random moments, restarts it on the same data folder, and checks after
# every kill that nothing saved was lost (see bench/Courtspin.Benchmarks/KillHarness.cs).
#   tools/kill-harness.sh [KILLS] [--seed S] [--data-dir DIR]      (default 100 kills)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Courtspin.Desktop -v quiet -nologo >/dev/null
exec dotnet run -c Release --project bench/Courtspin.Benchmarks -- --kill-harness \
  --courtspin src/Courtspin.Desktop/bin/Release/net10.0/courtspin.dll "$@"
