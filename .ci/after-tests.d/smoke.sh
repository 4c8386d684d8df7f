# Sourced by .ci/run after the tests: run the app headless, then in a window under Xvfb for a
# few frames, and fail the run when either fails or the screenshot is missing or blank.
# Both runs keep their files in a throwaway data folder, never the machine's own.
smoke_dir="$out/smoke"
smoke_png="$smoke_dir/first-screen.png"
smoke_data="$smoke_dir/data"
mkdir -p "$smoke_dir"
smoke_failed=""
if ! dotnet build "$root/src/Quillory.App" -v q -nologo >"$smoke_dir/build.log" 2>&1; then
  smoke_failed="the app did not build (see $smoke_dir/build.log)"
elif ! timeout 120 dotnet run --project "$root/src/Quillory.App" --no-build -- \
    --data-dir "$smoke_data" --headless-frames 120 >"$smoke_dir/headless.log" 2>&1; then
  smoke_failed="the headless run failed (see $smoke_dir/headless.log)"
elif ! timeout 120 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet run --project "$root/src/Quillory.App" --no-build -- --data-dir "$smoke_data" --frames 10 --screenshot "$smoke_png" \
    >"$smoke_dir/run.log" 2>&1; then
  smoke_failed="the app failed under Xvfb (see $smoke_dir/run.log)"
elif [ ! -s "$smoke_data/device-id" ] || [ ! -s "$smoke_data/quillory.log" ]; then
  smoke_failed="no device id or log in $smoke_data"
elif [ ! -s "$smoke_png" ]; then
  smoke_failed="no screenshot at $smoke_png"
else
  # PNG signature, then the IHDR width and height (540 x 960) as big-endian words.
  header=$(od -A n -t x1 -N 24 "$smoke_png" | tr -d ' \n')
  size=$(stat -c %s "$smoke_png")
  if [ "${header:0:16}" != "89504e470d0a1a0a" ] || [ "${header:32:16}" != "0000021c000003c0" ]; then
    smoke_failed="$smoke_png is not a 540x960 PNG"
  elif [ "$size" -lt 20000 ]; then
    # A flat or nearly flat canvas compresses to a few kilobytes.
    smoke_failed="$smoke_png looks blank ($size bytes)"
  fi
fi
if [ -n "$smoke_failed" ]; then
  echo "smoke: FAILED: $smoke_failed"
  CI_EXTRA_FAILED=$(( ${CI_EXTRA_FAILED:-0} + 1 ))
else
  echo "smoke: first screen saved to $smoke_png"
fi
