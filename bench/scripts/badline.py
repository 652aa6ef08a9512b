#!/usr/bin/env python3
"""A bad line between game windows and a room server: UDP on loopback, each datagram delayed by
DELAY +- JITTER ms (which also reorders them) and a share LOSS dropped, each way.

    badline.py LISTEN_PORT SERVER_PORT [DELAY_MS=80] [JITTER_MS=20] [LOSS=0.05] [SEED=1]

Each client gets its own socket towards the server, so the server sees one peer per client."""
import heapq
import random
import select
import socket
import sys
import time


def main():
    listen, server = int(sys.argv[1]), int(sys.argv[2])
    delay = float(sys.argv[3]) if len(sys.argv) > 3 else 80.0
    jitter = float(sys.argv[4]) if len(sys.argv) > 4 else 20.0
    loss = float(sys.argv[5]) if len(sys.argv) > 5 else 0.05
    rng = random.Random(int(sys.argv[6]) if len(sys.argv) > 6 else 1)
    front = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
    front.bind(("127.0.0.1", listen))
    backs = {}   # client address -> socket towards the server
    owners = {}  # that socket -> client address
    queue, seq = [], 0
    sent = dropped = 0
    print(f"badline: 127.0.0.1:{listen} -> 127.0.0.1:{server}, {delay} +- {jitter} ms, {loss:.0%} lost each way", flush=True)
    while True:
        wait = max(0.0, min(0.001, queue[0][0] - time.monotonic())) if queue else 0.001
        readable, _, _ = select.select([front, *owners], [], [], wait)
        for s in readable:
            data, addr = s.recvfrom(65536)
            if s is front:
                back = backs.get(addr)
                if back is None:
                    back = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
                    back.bind(("127.0.0.1", 0))
                    backs[addr], owners[back] = back, addr
                out, to = back, ("127.0.0.1", server)
            else:
                out, to = front, owners[s]
            if rng.random() < loss:
                dropped += 1
                continue
            due = time.monotonic() + max(0.0, delay + rng.uniform(-jitter, jitter)) / 1000.0
            heapq.heappush(queue, (due, seq, out, to, data))
            seq += 1
        now = time.monotonic()
        while queue and queue[0][0] <= now:
            _, _, out, to, data = heapq.heappop(queue)
            out.sendto(data, to)
            sent += 1


if __name__ == "__main__":
    main()
