#!/usr/bin/env bash
# Room round trips over a lossy kernel link: KCP (room settings) beside the WebSocket session.
#
# Run as root from anywhere: bash bench/netns/run.sh
# Makes two network namespaces of its own, brisa-a (echo server, 10.251.0.1/30) and brisa-b
# (client, 10.251.0.2/30), joined by a veth pair. nftables in brisa-b drops 10 % of the packets
# at random in both directions and counts the bytes of each transport. Where vde-switch and
# vde-wirefilter can be had, the link also gets 20 ms ± 10 ms of delay in each direction: brisa-b
# then bridges its veth end to a tap owned by a vde hub, and the wirefilter joins that hub to a
# second tap that carries brisa-b's address. The addresses exist only inside the two namespaces;
# the host's interfaces, routes and tables are never touched. Everything made here is removed on
# exit, on failure too, and every step is bounded in time.
set -euo pipefail

NS_SERVER=brisa-a
NS_CLIENT=brisa-b
SERVER_IP=10.251.0.1
CLIENT_IP=10.251.0.2
KCP_PORT=40100
WS_PORT=40101
COUNT=1000
LOSS_PERCENT=10
DELAY="20+10"           # wirefilter: 20 ms, spread ± 10 ms, each direction
SERVER_LIFETIME=420     # seconds; the echo server stops by itself after this
PHASE_LIMIT=170         # seconds for one transport's round trips
TABLE=brisa_bench

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
DLL=$ROOT/bench/Brisa.Bench/bin/Release/net10.0/Brisa.Bench.dll
WORK=$(mktemp -d /tmp/brisa-netns.XXXXXX)

log() { echo "== $*"; }

# Ends every process left in our namespaces (only ours live there), then removes the table and
# the namespaces; the veth pair, bridges and taps go with them.
remove_namespaces() {
    local ns pid
    for ns in "$NS_CLIENT" "$NS_SERVER"; do
        [[ -e /run/netns/$ns ]] || continue
        for pid in $(ip netns pids "$ns"); do kill "$pid" 2>/dev/null || true; done
    done
    sleep 1
    for ns in "$NS_CLIENT" "$NS_SERVER"; do
        [[ -e /run/netns/$ns ]] || continue
        for pid in $(ip netns pids "$ns"); do kill -9 "$pid" 2>/dev/null || true; done
        ip netns exec "$ns" nft delete table inet "$TABLE" 2>/dev/null || true
        ip netns del "$ns" || true
    done
}
cleanup() {
    set +e
    remove_namespaces
    wait 2>/dev/null
    rm -rf "$WORK"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

[[ $(id -u) == 0 ]] || { echo "run as root" >&2; exit 1; }

need_apt_update=1
install() {   # install Debian packages that are missing; false when they cannot be had
    local missing=()
    for p in "$@"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
    ((${#missing[@]} == 0)) && return 0
    if ((need_apt_update)); then timeout 120 apt-get update -qq || true; need_apt_update=0; fi
    DEBIAN_FRONTEND=noninteractive timeout 180 apt-get install -y -qq "${missing[@]}" >/dev/null
}
install nftables iproute2
install iputils-ping || log "ping not available: the link's bare round trip is not shown"
with_delay=0
if install vde-switch vde-wirefilter; then with_delay=1; else log "vde-switch/vde-wirefilter not available: no delay"; fi

log "building the benchmark"
timeout 240 dotnet build -c Release "$ROOT/bench/Brisa.Bench" -v q -nologo >"$WORK/build.log" 2>&1 \
    || { cat "$WORK/build.log"; exit 1; }

remove_namespaces   # a run that was killed hard may have left ours behind

log "namespaces $NS_SERVER ($SERVER_IP) and $NS_CLIENT ($CLIENT_IP)"
ip netns add "$NS_SERVER"
ip netns add "$NS_CLIENT"
in_a() { ip netns exec "$NS_SERVER" "$@"; }
in_b() { ip netns exec "$NS_CLIENT" "$@"; }
in_a ip link set lo up
in_b ip link set lo up
ip link add brisa-va netns "$NS_SERVER" type veth peer name brisa-vb netns "$NS_CLIENT"
in_a ip addr add "$SERVER_IP/30" dev brisa-va
in_a ip link set brisa-va up
if ((with_delay)); then
    # brisa-vb - bridge bra - tap tapa - vde hub - wirefilter - tap tapb - bridge brb (client address)
    in_b ip tuntap add dev tapa mode tap
    in_b ip tuntap add dev tapb mode tap
    in_b ip link add bra type bridge
    in_b ip link add brb type bridge
    in_b ip link set brisa-vb master bra
    in_b ip link set tapa master bra
    in_b ip link set tapb master brb
    for dev in brisa-vb tapa tapb bra brb; do in_b ip link set "$dev" up; done
    in_b ip addr add "$CLIENT_IP/30" dev brb
    in_b vde_switch --daemon --hub --tap tapa --sock "$WORK/vde" --pidfile "$WORK/vde.pid" \
        </dev/null >"$WORK/vde.log" 2>&1
    in_b setsid -f sh -c "sleep $((SERVER_LIFETIME + 60)) | exec wirefilter -v $WORK/vde:tap://tapb -d $DELAY" \
        </dev/null >"$WORK/wirefilter.log" 2>&1
    link="veth, $LOSS_PERCENT % loss each way, $DELAY ms delay each way (vde wirefilter)"
else
    in_b ip addr add "$CLIENT_IP/30" dev brisa-vb
    in_b ip link set brisa-vb up
    link="veth, $LOSS_PERCENT % loss each way, no added delay"
fi

# Counters first, so that they see every packet offered to the link, dropped ones included.
in_b nft -f - <<NFT
table inet $TABLE {
    counter kcp_wire {}
    counter ws_wire {}
    chain input {
        type filter hook input priority 0; policy accept;
        ip saddr $SERVER_IP udp sport $KCP_PORT counter name kcp_wire
        ip saddr $SERVER_IP tcp sport $WS_PORT counter name ws_wire
        ip saddr $SERVER_IP numgen random mod 100 < $LOSS_PERCENT drop
    }
    chain output {
        type filter hook output priority 0; policy accept;
        ip daddr $SERVER_IP udp dport $KCP_PORT counter name kcp_wire
        ip daddr $SERVER_IP tcp dport $WS_PORT counter name ws_wire
        ip daddr $SERVER_IP numgen random mod 100 < $LOSS_PERCENT drop
    }
}
NFT

log "echo server in $NS_SERVER"
in_a timeout $SERVER_LIFETIME dotnet "$DLL" netns-server "$SERVER_IP" $KCP_PORT $WS_PORT $SERVER_LIFETIME \
    </dev/null >"$WORK/server.log" 2>&1 &
for _ in $(seq 100); do grep -q "echo ready" "$WORK/server.log" && break; sleep 0.2; done
grep -q "echo ready" "$WORK/server.log" || { cat "$WORK/server.log"; echo "the echo server did not start" >&2; exit 1; }

log "link: $link"
if command -v ping >/dev/null; then   # the first ping also waits for address resolution: not shown
    in_b ping -c 1 -W 3 -q "$SERVER_IP" >/dev/null || true
    in_b ping -c 20 -i 0.2 -q "$SERVER_IP" | tail -2 || true
fi

declare -A line wire
for transport in kcp ws; do
    log "$COUNT round trips over $transport"
    line[$transport]=$(in_b timeout $PHASE_LIMIT dotnet "$DLL" netns-client $transport "$SERVER_IP" \
        "$([[ $transport == kcp ]] && echo $KCP_PORT || echo $WS_PORT)" $COUNT)
    wire[$transport]=$(in_b nft list counter inet $TABLE ${transport}_wire | grep -o 'packets [0-9]* bytes [0-9]*')
    echo "${line[$transport]}"
done

field() { grep -o "$2=[0-9.]*" <<<"${line[$1]}" | cut -d= -f2; }
echo
echo "Room round trips, $COUNT messages of 74 bytes each way, $link"
# Wire figures per payload byte: whole IP packets, and for KCP also the UDP payload (IP and UDP
# headers, 28 bytes a packet, taken off), which is what the in-process relay benchmark counts.
printf '%-10s %9s %9s %9s %9s %17s %17s\n' transport p50_ms p99_ms max_ms packets "IP bytes/payload" "UDP payload/payload"
for transport in kcp ws; do
    read -r _ packets _ bytes <<<"${wire[$transport]}"
    payload=$(field $transport payload)
    printf '%-10s %9s %9s %9s %9s %17s %17s\n' $transport "$(field $transport p50)" "$(field $transport p99)" \
        "$(field $transport max)" "$packets" "$(awk -v w="$bytes" -v p="$payload" 'BEGIN { printf "%.2f", w / p }')" \
        "$([[ $transport == kcp ]] && awk -v w="$bytes" -v n="$packets" -v p="$payload" 'BEGIN { printf "%.2f", (w - 28 * n) / p }' || echo -)"
done
awk -v k="$(field kcp p99)" -v w="$(field ws p99)" \
    'BEGIN { printf "KCP p99 / WebSocket p99 = %.2f (goal <= 0.33)\n", k / w }'
