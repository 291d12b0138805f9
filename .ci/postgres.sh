# Sourced by .ci/run: a throwaway PostgreSQL cluster for the server's store tests.
# pg_start: installs Debian's postgresql when its binaries are missing, starts a cluster in a temporary
# folder on a free loopback port with a random password, exports VEXMOOR_TEST_POSTGRES and stops the
# cluster on exit. When anything fails it says why and the PostgreSQL tests report themselves skipped.

pg_bin_dir() {
  local d
  for d in /usr/lib/postgresql/*/bin; do
    [ -x "$d/initdb" ] && { echo "$d"; return 0; }
  done
  command -v initdb >/dev/null 2>&1 && { dirname "$(command -v initdb)"; return 0; }
  return 1
}

pg_start() {
  local bin
  if ! bin=$(pg_bin_dir); then
    if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null 2>&1 || true
    fi
    bin=$(pg_bin_dir) || { echo "postgres: no PostgreSQL binaries; its tests will be skipped"; return 0; }
  fi

  local run_as=()
  if [ "$(id -u)" = 0 ]; then
    # initdb refuses to run as root; the cluster belongs to the postgres system user.
    id postgres >/dev/null 2>&1 || { echo "postgres: no postgres user to run the cluster; its tests will be skipped"; return 0; }
    run_as=(runuser -u postgres --)
  fi

  PG_TMP=$(mktemp -d /tmp/vexmoor-pg.XXXXXX)
  chmod 755 "$PG_TMP"
  [ ${#run_as[@]} -gt 0 ] && chown postgres: "$PG_TMP"
  local port password
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
  password=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
  printf '%s\n' "$password" > "$PG_TMP/pw"
  [ ${#run_as[@]} -gt 0 ] && chown postgres: "$PG_TMP/pw"
  chmod 600 "$PG_TMP/pw"

  if ! "${run_as[@]}" "$bin/initdb" -D "$PG_TMP/data" -U vexmoor --pwfile="$PG_TMP/pw" \
        --auth=scram-sha-256 -E UTF8 --no-instructions >"$PG_TMP/initdb.log" 2>&1; then
    echo "postgres: initdb failed (see below); its tests will be skipped"; tail -5 "$PG_TMP/initdb.log"; return 0
  fi
  if ! "${run_as[@]}" "$bin/pg_ctl" -D "$PG_TMP/data" -l "$PG_TMP/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_TMP -c fsync=on -c max_connections=200" start >/dev/null; then
    echo "postgres: the cluster did not start (see below); its tests will be skipped"; tail -5 "$PG_TMP/server.log"; return 0
  fi
  PG_BIN=$bin
  trap pg_stop EXIT
  export VEXMOOR_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=vexmoor;Password=$password;Database=postgres;Timeout=15"
  echo "postgres: throwaway cluster on 127.0.0.1:$port in $PG_TMP"
}

pg_stop() {
  [ -n "${PG_TMP:-}" ] || return 0
  local run_as=()
  [ "$(id -u)" = 0 ] && run_as=(runuser -u postgres --)
  "${run_as[@]}" "$PG_BIN/pg_ctl" -D "$PG_TMP/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$PG_TMP"
  PG_TMP=
}
