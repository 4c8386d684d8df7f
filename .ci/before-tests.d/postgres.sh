# Sourced by .ci/run: a throwaway PostgreSQL cluster on a free loopback port, so the server tests
# also run against PostgreSQL. Exports QUILLORY_TEST_POSTGRES; after-tests.d/postgres.sh removes it all.

quillory_pg_fail() {
  echo "postgres hook: $*" >&2
  CI_EXTRA_FAILED=$(( ${CI_EXTRA_FAILED:-0} + 1 ))
  export CI_EXTRA_FAILED
}

quillory_pg_bin() {
  ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

quillory_pg_start() {
  local bin dir port as_user=()
  bin=$(quillory_pg_bin)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "installing: postgresql"
    apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null \
      || { quillory_pg_fail "could not install postgresql"; return; }
    bin=$(quillory_pg_bin)
  fi
  [ -x "$bin/initdb" ] || { quillory_pg_fail "initdb not found"; return; }

  dir=$(mktemp -d /tmp/quillory-pg.XXXXXX)
  # PostgreSQL refuses to run as root: hand the cluster to the postgres system user.
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres "$dir"
    as_user=(runuser -u postgres --)
  fi

  "${as_user[@]}" "$bin/initdb" -D "$dir/data" -U postgres -A trust -E UTF8 --no-sync >"$dir/initdb.log" 2>&1 \
    || { quillory_pg_fail "initdb failed: $(tail -n 5 "$dir/initdb.log")"; rm -rf "$dir"; return; }

  # A port that looked free can be taken before the server binds it: try the next one.
  local started="" candidate
  port=""
  for candidate in $(seq 55432 55631); do
    (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null && continue
    if "${as_user[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $candidate -k $dir -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=500" \
        start >/dev/null; then
      port=$candidate; started=yes; break
    fi
    grep -q "Address already in use" "$dir/server.log" || break
  done
  [ -n "$started" ] || { quillory_pg_fail "pg_ctl start failed: $(tail -n 5 "$dir/server.log")"; rm -rf "$dir"; return; }
  "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qc "CREATE DATABASE quillory_test" >/dev/null \
    || { quillory_pg_fail "could not create the test database"; "${as_user[@]}" "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null; rm -rf "$dir"; return; }

  export QUILLORY_PG_DIR="$dir" QUILLORY_PG_BIN="$bin"
  export QUILLORY_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=quillory_test;Pooling=true"
  echo "postgres: test cluster on 127.0.0.1:$port"
}

quillory_pg_start
