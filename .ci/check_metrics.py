"""Starts the built room server with its metrics port, reads /healthz and /metrics over HTTP, then stops it as a
service manager does (SIGTERM) and fails unless every step went as it should."""
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import urllib.request

server_dll = sys.argv[1]
data = tempfile.mkdtemp()
server = subprocess.Popen(["dotnet", server_dll, "--port", "0", "--data", data, "--metrics", "127.0.0.1:0"],
                          stderr=subprocess.PIPE, text=True)
found = threading.Event()
port = []


def read_log():
    for line in server.stderr:
        sys.stderr.write(line)
        m = re.search(r"metrics on http://127\.0\.0\.1:(\d+)/metrics", line)
        if m and not port:
            port.append(int(m.group(1)))
            found.set()


threading.Thread(target=read_log, daemon=True).start()
try:
    if not found.wait(60):
        sys.exit("the server never said where its metrics are")

    def get(path):
        with urllib.request.urlopen(f"http://127.0.0.1:{port[0]}{path}", timeout=30) as r:
            return r.status, r.read().decode()

    status, body = get("/healthz")
    if (status, body) != (200, "ok\n"):
        sys.exit(f"/healthz answered {status} {body!r}")
    status, body = get("/metrics")
    names = ["carreau_rooms", "carreau_seats", "carreau_players_connected", "carreau_relayed_events_total",
             "carreau_relay_latency_seconds_bucket", "carreau_dropped_messages_total", "carreau_leaderboard_queue_depth"]
    missing = [n for n in names if not re.search(rf"^{n}[{{ ]", body, re.M)]
    if status != 200 or missing:
        sys.exit(f"/metrics answered {status}, missing {missing}:\n{body}")
    print(f"metrics ok: /healthz ok, /metrics {len(body.splitlines())} lines with {', '.join(names)}")
finally:
    server.send_signal(signal.SIGTERM)
    try:
        code = server.wait(60)
    except subprocess.TimeoutExpired:
        server.kill()
        sys.exit("the server did not stop within 60 s of SIGTERM")
    shutil.rmtree(data, ignore_errors=True)
if code != 0:
    sys.exit(f"the server exited {code} after SIGTERM")
print("server stopped cleanly on SIGTERM")
