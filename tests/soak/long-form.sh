#!/usr/bin/env bash
# The reliability suite the long way (about 10 minutes on 8 cores): 200 kills of a saving game (saves and ghosts), 1000 damaged
# saves and 1000 damaged ghosts, every level in 4 processes, the whole catalogue recorded and replayed, 5000 mutated
# content files, 500 attempts in a row and 10 minutes of random input. Every test run
# does a short form of each; this is the one command for the full one. Exits non-zero when any part fails.
set -euo pipefail
cd "$(dirname "$0")/../.."
status=0
dotnet run --project tests/soak -- saves-kill --runs 200 || status=1
dotnet run --project tests/soak -- saves-fuzz --count 1000 || status=1
dotnet run --project tests/soak -- determinism --processes 4 || status=1
dotnet run --project tests/soak -- replay || status=1
# The mutated content is the content's tests, the attempt soak and the input fuzz the played game's, the save soak the App's.
for project in tests/Shardfall.Content.Tests tests/Shardfall.Play.Tests tests/Shardfall.App.Tests; do
  SHARDFALL_MUTATIONS=5000 SHARDFALL_SOAK_ATTEMPTS=500 SHARDFALL_FUZZ_MINUTES=10 \
    dotnet test "$project" --filter "ContentMutationTests|Soak|Fuzz" --logger "console;verbosity=detailed" || status=1
done
exit $status
