#!/usr/bin/env bash
# Compares the content server's `serve` with nginx serving the same library exported as a static
# tree, in one run on loopback: catalogue requests per second (POST index.php?id=60 with the app's
# random parameter) and the throughput of a 2.9 MB file, each with 50 concurrent clients (wrk).
# Every load is bounded by DURATION; both servers are stopped at the end.
#   DURATION=10s CONNECTIONS=50 THREADS=4 bench/serve-vs-nginx.sh
set -euo pipefail

DURATION="${DURATION:-10s}"
CONNECTIONS="${CONNECTIONS:-50}"
THREADS="${THREADS:-4}"
WARMUP="${WARMUP:-3s}"

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
nginx_bin="$(command -v nginx || echo /usr/sbin/nginx)"
if ! command -v wrk >/dev/null || [ ! -x "$nginx_bin" ]; then
    if [ "$(id -u)" -eq 0 ]; then
        apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends wrk nginx >/dev/null
        nginx_bin="$(command -v nginx || echo /usr/sbin/nginx)"
    else
        echo "needs wrk and nginx: sudo apt-get install wrk nginx" >&2
        exit 1
    fi
fi

work="$(mktemp -d /tmp/serve-vs-nginx.XXXXXX)"
serve_pid=""
nginx_pid=""
cleanup() {
    [ -n "$serve_pid" ] && kill "$serve_pid" 2>/dev/null && wait "$serve_pid" 2>/dev/null
    [ -n "$nginx_pid" ] && kill "$nginx_pid" 2>/dev/null && wait "$nginx_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
# nginx's workers drop root rights and must still read the tree.
chmod 755 "$work"

free_port() {
    local port
    while :; do
        port=$(( 20000 + RANDOM % 40000 ))
        (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return; }
    done
}

wait_for() {
    for _ in $(seq 1 200); do
        curl -s -o /dev/null "$1" && return 0
        sleep 0.05
    done
    echo "no answer from $1" >&2
    exit 1
}

echo "Preparing: library copy with a 2.9 MB file, Release build of the content server" >&2
cp -r "$repo/samples/library" "$work/library"
head -c 2900000 /dev/urandom > "$work/library/books/1003/bench_2900k.mp3"
dotnet build -c Release -v q -nologo "$repo/src/ContentServer" -o "$work/server" >/dev/null
server="$work/server/ContentServer"

serve_port="$(free_port)"
"$server" serve --library "$work/library" --urls "http://127.0.0.1:$serve_port" --quiet >"$work/serve.log" 2>&1 &
serve_pid=$!
wait_for "http://127.0.0.1:$serve_port/index.php?id=60"

nginx_port="$(free_port)"
mkdir -p "$work/nginx"
"$server" export --library "$work/library" --out "$work/tree" --public-base "http://127.0.0.1:$nginx_port/" \
    --nginx "$work/nginx/library.conf" --nginx-listen "127.0.0.1:$nginx_port" >/dev/null
chmod -R a+rX "$work/tree"
cat >"$work/nginx/nginx.conf" <<CONF
daemon off;
worker_processes auto;
pid $work/nginx/nginx.pid;
events { worker_connections 4096; }
http {
    access_log off;
    sendfile on;
    tcp_nopush on;
    keepalive_requests 100000;
    client_body_temp_path $work/nginx/body;
    proxy_temp_path $work/nginx/proxy;
    fastcgi_temp_path $work/nginx/fastcgi;
    uwsgi_temp_path $work/nginx/uwsgi;
    scgi_temp_path $work/nginx/scgi;
    include $work/nginx/library.conf;
}
CONF
"$nginx_bin" -p "$work/nginx" -e "$work/nginx/error.log" -c "$work/nginx/nginx.conf" &
nginx_pid=$!
wait_for "http://127.0.0.1:$nginx_port/index.php?id=60"

cat >"$work/catalogue.lua" <<'LUA'
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
request = function()
    local random = tostring(math.random())
    return wrk.format(nil, "/index.php?id=60&random=" .. random, nil, "random=" .. random)
end
LUA

# Prints "requests/s MB/s" of one wrk run.
load() {
    local url="$1" script="$2" duration="$3" out
    if [ -n "$script" ]; then
        out="$(timeout 120 wrk -t"$THREADS" -c"$CONNECTIONS" -d"$duration" -s "$script" "$url")"
    else
        out="$(timeout 120 wrk -t"$THREADS" -c"$CONNECTIONS" -d"$duration" "$url")"
    fi
    if grep -q "Non-2xx" <<<"$out"; then
        echo "$url: error answers during the load" >&2
        echo "$out" >&2
        exit 1
    fi
    local rps mbs
    rps="$(awk '/^Requests\/sec:/ { print $2 }' <<<"$out")"
    mbs="$(awk '/^Transfer\/sec:/ { v = $2; u = substr(v, length(v) - 1); n = substr(v, 1, length(v) - 2) + 0;
        if (u == "GB") n *= 1024; else if (u == "KB") n /= 1024; else if (u != "MB") n = substr(v, 1, length(v) - 1) / 1048576;
        printf "%.1f", n }' <<<"$out")"
    echo "$rps $mbs"
}

file="files/1003/bench_2900k.mp3"
cmp <(curl -s "http://127.0.0.1:$serve_port/$file") <(curl -s "http://127.0.0.1:$nginx_port/$file")

printf "%-28s %14s %14s %8s\n" "load ($CONNECTIONS clients, $DURATION)" "serve" "nginx" "nginx/serve"
for case in catalogue file; do
    declare -A result=()
    for name in serve nginx; do
        port=$serve_port
        [ "$name" = nginx ] && port=$nginx_port
        if [ "$case" = catalogue ]; then
            url="http://127.0.0.1:$port/index.php?id=60"; script="$work/catalogue.lua"
        else
            url="http://127.0.0.1:$port/$file"; script=""
        fi
        load "$url" "$script" "$WARMUP" >/dev/null
        result[$name]="$(load "$url" "$script" "$DURATION")"
    done
    read -r serve_rps serve_mbs <<<"${result[serve]}"
    read -r nginx_rps nginx_mbs <<<"${result[nginx]}"
    if [ "$case" = catalogue ]; then
        printf "%-28s %10.0f r/s %10.0f r/s %8.2f\n" "catalogue POST id=60" "$serve_rps" "$nginx_rps" "$(awk -v a="$nginx_rps" -v b="$serve_rps" 'BEGIN { print a / b }')"
    else
        printf "%-28s %9.0f MB/s %9.0f MB/s %8.2f\n" "2.9 MB file GET" "$serve_mbs" "$nginx_mbs" "$(awk -v a="$nginx_mbs" -v b="$serve_mbs" 'BEGIN { print a / b }')"
    fi
done
