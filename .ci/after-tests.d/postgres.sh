# Sourced by .ci/run: stops the test cluster of before-tests.d/postgres.sh and removes its folder.
if [ -n "${QUILLORY_PG_DIR:-}" ] && [ -d "$QUILLORY_PG_DIR" ]; then
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u postgres -- "$QUILLORY_PG_BIN/pg_ctl" -D "$QUILLORY_PG_DIR/data" -m fast -w stop >/dev/null 2>&1
  else
    "$QUILLORY_PG_BIN/pg_ctl" -D "$QUILLORY_PG_DIR/data" -m fast -w stop >/dev/null 2>&1
  fi
  rm -rf "$QUILLORY_PG_DIR"
  unset QUILLORY_PG_DIR QUILLORY_PG_BIN QUILLORY_TEST_POSTGRES
fi
