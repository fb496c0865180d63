#!/usr/bin/env bash
# Local stand-ins of the two online services, for the tests and for trying the score panel by hand:
# the identity service (the Auth emulator of firebase-tools, speaking Identity Toolkit v3) and the
# realtime database (firebase-server, speaking its REST paths). Both listen on 127.0.0.1 only.
#
#   tools/online_standins.sh install   install both from the npm registry into .standins/ (git-ignored)
#   tools/online_standins.sh start     start both in the foreground (Ctrl+C stops them);
#                                      AUTH_PORT (9099) and DB_PORT (9000) choose the ports
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dir="${DRILLBORNE_STANDINS_DIR:-$root/.standins}"

install() {
    mkdir -p "$dir/auth" "$dir/db"
    npm install --prefix "$dir/auth" --no-audit --no-fund --loglevel=error firebase-tools@15.38.1
    npm install --prefix "$dir/db" --no-audit --no-fund --loglevel=error firebase-server@1.1.0 firebase@7.24.0
}

start() {
    local auth_port="${AUTH_PORT:-9099}" db_port="${DB_PORT:-9000}"
    [[ -x "$dir/auth/node_modules/.bin/firebase" && -x "$dir/db/node_modules/.bin/firebase-server" ]] \
        || { echo "the stand-ins are not installed: run $0 install" >&2; exit 1; }
    local work
    work="$(mktemp -d)"
    # The emulator UI is off and CI=true keeps the CLI from asking anything of the outside.
    cat > "$work/firebase.json" <<JSON
{"emulators":{"auth":{"host":"127.0.0.1","port":$auth_port},"hub":{"host":"127.0.0.1","port":$((auth_port + 301))},"logging":{"host":"127.0.0.1","port":$((auth_port + 401))},"ui":{"enabled":false}}}
JSON
    (cd "$work" && CI=true exec "$dir/auth/node_modules/.bin/firebase" emulators:start --only auth --project demo-drillborne) &
    local auth_pid=$!
    (cd "$work" && exec "$dir/db/node_modules/.bin/firebase-server" -e -p "$db_port" -a 127.0.0.1) &
    local db_pid=$!
    trap 'kill "$auth_pid" "$db_pid" 2>/dev/null; wait; rm -rf "$work"' EXIT INT TERM
    cat <<TEXT

Settings for the game (any 39-character key will do for the stand-ins):
  --Online:IdentityServiceUrl=http://127.0.0.1:$auth_port/www.googleapis.com
  --Online:DatabaseUrl=http://127.0.0.1:$db_port/users
  --Online:WebApiKey=AIzaSyStandInKeyForTheLocalServices0001
The database keeps its records in memory; stopping the stand-ins forgets every account and score.

TEXT
    wait
}

case "${1:-}" in
    install) install ;;
    start) start ;;
    *) echo "usage: $0 install|start" >&2; exit 2 ;;
esac
