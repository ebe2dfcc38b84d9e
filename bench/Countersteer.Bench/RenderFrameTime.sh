#!/usr/bin/env bash
# Drawn frame time of a race's load: the host runs "drive-test-load" (the test lot with four cars sliding,
# marks, smoke and flames, under the full race screen) uncapped at 1280x720
# under Xvfb, and prints frame-time percentiles and the bytes allocated per frame after warm-up.
# Goal: median under 10 ms, 0 bytes per frame. Needs xvfb-run and Mesa's GL drivers.
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-1200}"
dotnet build src/Countersteer.Desktop -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Countersteer.Desktop/bin/Release/net10.0/Countersteer.dll \
  --scene drive-test-load --benchmark --frames "$frames" --data-dir "$data" 2>/dev/null | grep '^benchmark:'
