#!/usr/bin/env bash
# Checks the packages tools/publish.sh left: tools/check-packages.sh [DIST] [RID...]
# Prints one line per check and exits 1 when one fails.
set -euo pipefail
cd "$(dirname "$0")/.."
DIST=${1:-dist}
shift || true
exec python3 tools/check_packages.py "$DIST" "$@"
