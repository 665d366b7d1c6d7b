#!/usr/bin/env bash
# Runs every test project of the solution.
set -uo pipefail
cd "$(dirname "$0")"
# Tests save profiles and preferences: keep them out of the player's real data folders.
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_DATA_HOME="$scratch/data" XDG_CACHE_HOME="$scratch/cache"
dotnet test PotholeRush.sln -c Release --nologo "$@"
