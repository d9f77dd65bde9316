#!/usr/bin/env bash
# Packs the repository into artifacts/packages, then builds and plays the sample game from those
# packages alone: a copy outside the repository, so nothing can reach the projects or content/.
# Exit code 0 when the sample saw the consent form, a banner, an interstitial and a rewarded ad, and
# granted the reward.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

rm -rf "$repo/artifacts/packages"
dotnet pack "$repo/DressUp.sln" -c Release -o "$repo/artifacts/packages" -v:q -nologo -p:Version="${PACKAGE_VERSION:-1.0.0}"
# the same version packed again: drop the copy an earlier restore unpacked
rm -rf "${NUGET_PACKAGES:-$HOME/.nuget/packages}"/dressupstudio.*

mkdir -p "$work/artifacts"
cp -r "$repo/artifacts/packages" "$work/artifacts/"
cp -r "$repo/samples" "$work/samples"
rm -rf "$work/samples/AdsSample/bin" "$work/samples/AdsSample/obj"
dotnet build "$work/samples/AdsSample" -c Release -v:q -nologo
dotnet "$work/samples/AdsSample/bin/Release/net10.0/AdsSample.dll" --headless --check --fresh > "$work/sample.log" 2>&1 || { tail -40 "$work/sample.log"; exit 1; }
tail -1 "$work/sample.log"
