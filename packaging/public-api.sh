#!/usr/bin/env bash
# Rewrites each package's PublicAPI.Unshipped.txt to what its public API has gained since
# PublicAPI.Shipped.txt. Run it after a deliberate change to what games can call, and read the
# diff before committing it. A shipped member taken away still stops the build (RS0017) until its
# line is marked *REMOVED* in PublicAPI.Unshipped.txt.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
for project in engine/Engine.csproj engine-sdl/Engine.Sdl.csproj engine-raylib/Engine.Raylib.csproj sdks/Sdks.csproj app/Monetization.csproj; do
  dir="$repo/$(dirname "$project")"
  grep -h '^\*REMOVED\*' "$dir/PublicAPI.Unshipped.txt" > "$dir/.removed" 2>/dev/null || true
  { echo '#nullable enable'; cat "$dir/.removed"; } > "$dir/PublicAPI.Unshipped.txt"
  rm -f "$dir/.removed"
  dotnet format analyzers "$repo/$project" --diagnostics RS0016 --severity error -v q
  echo "$project: $(($(wc -l < "$dir/PublicAPI.Shipped.txt") - 1)) shipped, $(($(wc -l < "$dir/PublicAPI.Unshipped.txt") - 1)) unshipped"
done
