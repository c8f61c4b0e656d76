#!/usr/bin/env bash
# Where a scene's measured frames allocate: the scene bench run under an allocation trace, then
# read by bench/AllocTrace. Usage: bench/alloc-trace.sh SCENE [STACK_DEPTH]
# Needs dotnet-trace (dotnet tool install -g dotnet-trace) and a Release build of the bench.
set -euo pipefail
cd "$(dirname "$0")/.."
scene=$1; depth=${2:-14}
out=$(mktemp -d)
dotnet build -c Release bench/AllocTrace -v q -nologo >/dev/null
export ALSOFT_DRIVERS=null
# GC (0x1), loader (0x8), JIT (0x10), types (0x80000) and type names (0x1000000) for the names, every object allocated (0x200000 and 0x2000000 together: each alone samples), with stacks.
"${DOTNET_TRACE:-$HOME/.dotnet/tools/dotnet-trace}" collect --show-child-io -o "$out/alloc.nettrace" \
  --providers "Microsoft-Windows-DotNETRuntime:0x3280019:5" -- \
  dotnet bench/CakeGame.Bench/bin/Release/net10.0/CakeGame.Bench.dll scenes --frames "${FRAMES:-300}" --window 1280x720 --scene "$scene" >"$out/bench.txt" 2>&1 || true
grep -E "B/frame|^$scene|: " "$out/bench.txt" | head -5 || true
dotnet bench/AllocTrace/bin/Release/net10.0/AllocTrace.dll "$out/alloc.nettrace" "$depth"
echo "trace kept in $out/alloc.nettrace (read again: dotnet bench/AllocTrace/bin/Release/net10.0/AllocTrace.dll $out/alloc.nettrace DEPTH)"
