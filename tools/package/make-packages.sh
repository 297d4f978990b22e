#!/usr/bin/env bash
# Makes self-contained packages of the desktop game: one folder per platform (the binary with content/ beside it),
# archived as tar.gz (Linux, macOS) or zip (Windows). A platform whose runtime pack cannot be restored is reported
# and skipped; the others are still made. Exit code: 0 when every platform asked for was made, 1 otherwise.
#
#   bash tools/package/make-packages.sh                      # linux-x64, win-x64 and osx-arm64 into artifacts/packages
#   bash tools/package/make-packages.sh --rid linux-x64 --out /tmp/pkg
set -uo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)

rids=()
out="$root/artifacts/packages"
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) [ $# -ge 2 ] || { echo "--rid needs a runtime id (linux-x64, win-x64, osx-arm64)" >&2; exit 2; }; rids+=("$2"); shift 2 ;;
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|win-arm64|osx-arm64|osx-x64) ;;
    *) echo "unsupported runtime id '$rid' (linux-x64, linux-arm64, win-x64, win-arm64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done

mkdir -p "$out" && out=$(cd "$out" && pwd) || { echo "cannot make the output folder $out" >&2; exit 2; }
# Builds of its own, away from bin/ and obj/ of the working tree, so a package never mixes with a development build.
artifacts=$(mktemp -d)
trap 'rm -rf "$artifacts"' EXIT

made=() failed=()
for rid in "${rids[@]}"; do
  name="Tessaro-$rid"
  folder="$out/$name"
  log="$artifacts/$rid.log"
  rm -rf "$folder"
  echo "package $rid: publishing"
  if ! dotnet publish src/Tessaro.Desktop -c Release -r "$rid" --self-contained true \
      --artifacts-path "$artifacts/build" -o "$folder" -nologo -v quiet -p:ContinuousIntegrationBuild=true >"$log" 2>&1; then
    if grep -qE "NU1101|NU1102|NU1103|NETSDK1112|NETSDK1083|NETSDK1084|Unable to find package|not found in" "$log"; then
      echo "package $rid: SKIPPED, the runtime pack for $rid is not served by the package registry this machine reaches:"
      grep -E "error" "$log" | sed 's/^ */    /' | sort -u | head -5
    else
      echo "package $rid: FAILED, dotnet publish did not succeed:"
      grep -E "error" "$log" | sed 's/^ */    /' | sort -u | head -10
    fi
    rm -rf "$folder"
    failed+=("$rid")
    continue
  fi

  # The API docs are for developers; the symbols stay, so a crash report names its lines.
  rm -f "$folder"/*.xml
  if [ ! -f "$folder/content/store.csv" ]; then
    echo "package $rid: FAILED, the content folder did not land beside the binary"
    failed+=("$rid")
    continue
  fi

  case "$rid" in
    win-*)
      archive="$out/$name.zip"
      python3 - "$out" "$name" "$archive" <<'PY' || { echo "package $rid: FAILED, could not write $archive"; failed+=("$rid"); continue; }
import os, sys, zipfile
out, name, archive = sys.argv[1:]
tmp = archive + ".tmp"
with zipfile.ZipFile(tmp, "w", zipfile.ZIP_DEFLATED) as z:
    for dirpath, dirnames, filenames in os.walk(os.path.join(out, name)):
        dirnames.sort()
        for f in sorted(filenames):
            full = os.path.join(dirpath, f)
            z.write(full, os.path.relpath(full, out))
os.replace(tmp, archive)
PY
      ;;
    *)
      archive="$out/$name.tar.gz"
      tar -C "$out" -czf "$archive.tmp" "$name" && mv -f "$archive.tmp" "$archive" \
        || { rm -f "$archive.tmp"; echo "package $rid: FAILED, could not write $archive"; failed+=("$rid"); continue; }
      ;;
  esac
  echo "package $rid: $archive ($(du -h "$archive" | cut -f1))"
  made+=("$rid")
done

echo "packages made: ${made[*]:-none}${failed[*]:+; not made: ${failed[*]}}"
[ ${#failed[@]} -eq 0 ]
