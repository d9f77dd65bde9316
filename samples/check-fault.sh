#!/usr/bin/env bash
# Proves that samples/check.sh can fail: plants a fault in the framework (the ads service hands
# every rewarded ad's caller "not earned"), packs that copy of the repository and runs its sample
# check, which must then exit non-zero because the star is never unlocked. Exit code 0 when the
# check caught the fault. Not part of CI: it builds everything twice over (a few minutes).
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
# the faulty packages leave nothing behind, in the folder or in the package cache
trap 'rm -rf "$work" "${NUGET_PACKAGES:-$HOME/.nuget/packages}"/dressupstudio.*/1.0.999' EXIT

# the repository's files as they are now, tracked or new, without build output
(cd "$repo" && git ls-files -co --exclude-standard) | while IFS= read -r f; do
  [ -e "$repo/$f" ] && { mkdir -p "$work/copy/$(dirname "$f")"; cp "$repo/$f" "$work/copy/$f"; }
done

python3 - "$work/copy/ads/core/AdsService.Show.cs" <<'PY'
import sys
path = sys.argv[1]
src = open(path, encoding="utf-8").read()
good = "current.answered = true;\n                closeCallback?.Invoke(result);"
if src.count(good) != 1:
    sys.exit("check-fault.sh: the rewarded ad's answer is no longer where the fault is planted; update this script")
open(path, "w", encoding="utf-8").write(src.replace(good, "current.answered = true;\n                closeCallback?.Invoke(false);"))
PY

# a version of its own, so the faulty packages never stand in for the real 1.0.0
if PACKAGE_VERSION=1.0.999 bash "$work/copy/samples/check.sh" > "$work/check.log" 2>&1; then
  tail -20 "$work/check.log"
  echo "sample check did NOT catch the planted fault (rewarded ads never pay)"
  exit 1
fi
grep -m1 'check failed' "$work/check.log" || { tail -40 "$work/check.log"; echo "sample check failed, but not at its check (see above)"; exit 1; }
echo "sample check caught the planted fault (rewarded ads never pay)"
