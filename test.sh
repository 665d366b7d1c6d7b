#!/usr/bin/env bash
# Runs every test project of the solution.
set -uo pipefail
cd "$(dirname "$0")"
dotnet test PotholeRush.sln -c Release --nologo "$@"
