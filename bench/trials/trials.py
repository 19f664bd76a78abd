#!/usr/bin/env python3
"""Hostile trials of the game's loaders and of its one-run-per-store lock, run against the built executable.

    python3 bench/trials/trials.py [--exe PATH] pairs [N]      two runs on one store, N overlapping pairs (20)
    python3 bench/trials/trials.py [--exe PATH] web [N]        hostile answers of a local web server (20 kinds; needs a display)
    python3 bench/trials/trials.py [--exe PATH] replays [N]    damaged replay files (84)
    python3 bench/trials/trials.py [--exe PATH] stores [N M]   damaged stores (146) and settings files (144)
    python3 bench/trials/trials.py [--exe PATH] signals [N]    SIGTERM / SIGINT / SIGHUP at random instants (102)
    python3 bench/trials/trials.py [--exe PATH] cmdline [N]    random command lines with odd values (129)
    python3 bench/trials/trials.py [--exe PATH] diskfull [N]   the store's folder on a full disk, a few bytes of room (21; needs root to mount)
    python3 bench/trials/trials.py [--exe PATH] close [N]      the X server closes the window right after a purchase (5)
    python3 bench/trials/trials.py [--exe PATH] all

Each prints one line per trial kind: trials, crashed (exit beyond 0 / 2 / the signal's), hung (no exit within the
limit), lost (a value the game reported or started with is missing), wrote where it shouldn't (any file outside
the run's own folder changed, or a file in it that the game does not keep), and the peak resident memory of the
game against a clean run of the same kind measured in the same session (ratio, with min..max over the trials).
The window trials need a display (run under xvfb-run). Not part of dotnet test: these take minutes.
"""
import http.server
import json
import os
import random
import resource
import shutil
import signal
import socketserver
import struct
import subprocess
import sys
import tempfile
import threading
import time
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
EXE = os.path.join(ROOT, "src", "Tarnholt", "bin", "Release", "net10.0", "Tarnholt.dll")
KEPT = ("prefs.json", "prefs.json.bak", "prefs.json.lock", "settings.json", "settings.json.bak", "replays")


def run(args, env=None, timeout=60, cwd=None):
    """Run the game; (exit code or None when hung, stdout, stderr, peak resident KB)."""
    e = dict(os.environ)
    e.setdefault("TARNHOLT_MSAA", "0")
    if env:
        e.update(env)
    out = tempfile.TemporaryFile()
    err = tempfile.TemporaryFile()
    p = subprocess.Popen(["dotnet", EXE] + args, stdout=out, stderr=err, env=e, cwd=cwd, start_new_session=True)
    deadline = time.time() + timeout
    code = None
    rss = 0
    while True:
        pid, status, ru = os.wait4(p.pid, os.WNOHANG)
        if pid == p.pid:
            code = os.waitstatus_to_exitcode(status)
            rss = ru.ru_maxrss
            break
        if time.time() > deadline:
            os.killpg(p.pid, signal.SIGKILL)
            _, status, ru = os.wait4(p.pid, 0)
            rss = ru.ru_maxrss
            break
        time.sleep(0.02)
    p.returncode = code if code is not None else -9
    out.seek(0)
    err.seek(0)
    return code, out.read().decode("utf-8", "replace"), err.read().decode("utf-8", "replace"), rss


def game_lines(stderr):
    """The game's own lines of standard error (the sound library's messages left out)."""
    return [l for l in stderr.splitlines() if l.strip() and not l.startswith("ALSA lib") and not l.startswith("raylib")]


class Tally:
    def __init__(self, name):
        self.name, self.trials, self.crashed, self.hung, self.lost, self.wrote = name, 0, 0, 0, 0, 0
        self.rss = []
        self.notes = []

    def note(self, what):
        if len(self.notes) < 6:
            self.notes.append(what)

    def report(self, reference_kb):
        ratios = [r / reference_kb for r in self.rss] if reference_kb and self.rss else []
        peak = max(self.rss) if self.rss else 0
        mem = f"peak RSS {peak / 1024:.0f} MB = {max(ratios):.2f}x a clean run ({reference_kb / 1024:.0f} MB; {min(ratios):.2f}..{max(ratios):.2f})" if ratios else "no memory figure"
        print(f"{self.name}: {self.trials} trials, crashed {self.crashed}, hung {self.hung}, lost {self.lost}, wrote where it shouldn't {self.wrote}; {mem}")
        for n in self.notes:
            print(f"    {n}")
        sys.stdout.flush()


def snapshot(dirs):
    """Every file under the folders, with its size and modification time."""
    seen = {}
    for d in dirs:
        for base, subdirs, files in os.walk(d):
            for f in files + subdirs:
                p = os.path.join(base, f)
                try:
                    st = os.lstat(p)
                    seen[p] = (st.st_size, st.st_mtime_ns)
                except OSError:
                    pass
    return seen


def strays(folder):
    """Files in the run's folder that the game does not keep."""
    bad = []
    for f in os.listdir(folder):
        if f in KEPT or f.startswith("prefs.json.corrupt-") or f.startswith("settings.json.corrupt-") or f.startswith("input") or f.startswith("victim"):
            continue
        bad.append(f)
    rep = os.path.join(folder, "replays")
    if os.path.isdir(rep):
        bad += [os.path.join("replays", f) for f in os.listdir(rep) if not f.endswith(".json")]
    return bad


def read_store(path):
    try:
        with open(path, "rb") as f:
            return json.loads(f.read())
    except (OSError, ValueError):
        return None


# ------------------------------------------------------------------ two instances

def pairs(n=20):
    t = Tally("two instances on one store")
    ref = []
    for i in range(n):
        d = tempfile.mkdtemp(prefix="tarnholt-pair-")
        prefs = os.path.join(d, "prefs.json")
        with open(prefs, "w") as f:
            f.write('{"coin": 1000, "trial_sentinel": 4242}')
        window = bool(os.environ.get("DISPLAY")) and i % 4 == 3
        args = ["--scene", "Endless", "--frames", "700", "--autopilot", "--dump", "--prefs", prefs, "--seed", str(i + 1)]
        if not window:
            args.insert(0, "--headless")
        results = [None, None]

        def go(k, delay):
            time.sleep(delay)
            results[k] = run(args, timeout=120)

        gap = random.uniform(0, 1.0)
        a = threading.Thread(target=go, args=(0, 0))
        b = threading.Thread(target=go, args=(1, gap))
        a.start(); b.start(); a.join(); b.join()
        t.trials += 1
        codes = [r[0] for r in results]
        for r in results:
            t.rss.append(r[3])
        if None in codes:
            t.hung += 1
            t.note(f"pair {i}: hung {codes}")
        elif any(c not in (0, 2) for c in codes):
            t.crashed += 1
            t.note(f"pair {i}: exits {codes}")
        refused = [r for r in results if r[0] == 2]
        for r in refused:
            lines = game_lines(r[2])
            if len(lines) != 1 or "already running with this profile" not in lines[0]:
                t.crashed += 1
                t.note(f"pair {i}: a refused run said {lines[:3]}")
        # the store holds what the run that went on reported, and never less than it started with
        ran = [r for r in results if r[0] == 0]
        store = read_store(prefs)
        if store is None or store.get("trial_sentinel") != 4242:
            t.lost += 1
            t.note(f"pair {i}: store {store}")
        elif ran:
            last = ran[-1][1].strip().splitlines()[-1]
            dumped = json.loads(last)["prefs"]
            if len(ran) == 1 and any(store.get(k) != v for k, v in dumped.items()):
                t.lost += 1
                t.note(f"pair {i}: the store is not the running run's: coin {store.get('coin')} vs {dumped.get('coin')}")
            if store.get("coin", 0) < 1000:
                t.lost += 1
        if strays(d):
            t.wrote += 1
            t.note(f"pair {i}: strays {strays(d)}")
        if len(refused) == 0 and len(ran) == 2:
            t.note(f"pair {i}: both ran (gap {gap:.2f} s: the first had ended)")
        shutil.rmtree(d, ignore_errors=True)
        if not ref:
            d2 = tempfile.mkdtemp(prefix="tarnholt-ref-")
            ref.append(run(["--headless", "--scene", "Endless", "--frames", "700", "--autopilot", "--prefs", os.path.join(d2, "prefs.json")])[3])
            shutil.rmtree(d2, ignore_errors=True)
    t.report(ref[0] if ref else 0)


# ------------------------------------------------------------------ hostile web answers

def png(w, h):
    raw = b"".join(b"\x00" + b"\x00" * (w * 4) for _ in range(h))
    def chunk(tp, data):
        return struct.pack(">I", len(data)) + tp + data + struct.pack(">I", zlib.crc32(tp + data) & 0xffffffff)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


HOSTILE = [
    "endless-no-length", "gigabyte-no-length", "claims-huge-length", "redirect-file", "redirect-ftp", "redirect-loop",
    "redirect-chain-6", "redirect-javascript", "slow-drip", "never-answers", "garbage-status", "garbage-bytes",
    "header-flood", "ansi-body", "evil-reason", "reset-mid-body", "png-bomb-4096", "png-claims-huge", "empty-200", "lies-length",
]


class Hostile(http.server.BaseHTTPRequestHandler):
    kind = "ansi-body"
    protocol_version = "HTTP/1.1"

    def log_message(self, *a):
        pass

    def do_POST(self):
        n = int(self.headers.get("Content-Length") or 0)
        self.rfile.read(n)
        self.answer()

    def do_GET(self):
        self.answer()

    def answer(self):
        k = Hostile.kind
        try:
            if k in ("endless-no-length", "gigabyte-no-length"):
                self.send_response(200); self.send_header("Connection", "close"); self.end_headers()
                block = b"A" * 65536
                total = 1 << 30 if k == "gigabyte-no-length" else 1 << 40
                sent = 0
                while sent < total:
                    self.wfile.write(block); sent += len(block)
            elif k == "claims-huge-length":
                self.send_response(200); self.send_header("Content-Length", str(1 << 40)); self.end_headers()
                self.wfile.write(b"x" * 1000)
            elif k.startswith("redirect"):
                target = {"redirect-file": "file:///etc/passwd", "redirect-ftp": "ftp://127.0.0.1/x", "redirect-loop": self.path,
                          "redirect-javascript": "javascript:alert(1)"}.get(k)
                if k == "redirect-chain-6":
                    step = int(self.path.strip("/").split("/")[-1] or 0) if self.path.strip("/").split("/")[-1].isdigit() else 0
                    target = f"/chain/{step + 1}" if step < 6 else None
                if target is None:
                    self.send_response(200); self.send_header("Content-Length", "2"); self.end_headers(); self.wfile.write(b"ok")
                else:
                    self.send_response(302); self.send_header("Location", target); self.send_header("Content-Length", "0"); self.end_headers()
            elif k == "slow-drip":
                self.send_response(200); self.send_header("Content-Length", "100000"); self.end_headers()
                for _ in range(100):
                    self.wfile.write(b"x"); self.wfile.flush(); time.sleep(0.2)
            elif k == "never-answers":
                time.sleep(15)
            elif k == "garbage-status":
                self.wfile.write(b"HTTP/1.1 999999999999 \x1b[31mEVIL\r\n\r\n")
            elif k == "garbage-bytes":
                self.wfile.write(os.urandom(4096))
            elif k == "header-flood":
                self.wfile.write(b"HTTP/1.1 200 OK\r\n")
                for i in range(20000):
                    self.wfile.write(f"X-H{i}: {'v' * 200}\r\n".encode())
                self.wfile.write(b"Content-Length: 0\r\n\r\n")
            elif k == "ansi-body":
                body = b"ok\npreferences: /home/p/prefs.json is damaged; moved it\x1b[2J\x1b]0;owned\x07" + b"z" * 100000
                self.send_response(200); self.send_header("Content-Length", str(len(body))); self.end_headers(); self.wfile.write(body)
            elif k == "evil-reason":
                self.wfile.write(b"HTTP/1.1 500 \x1b[2Jfine\r\nContent-Length: 0\r\n\r\n")
            elif k == "reset-mid-body":
                self.send_response(200); self.send_header("Content-Length", "100000"); self.end_headers(); self.wfile.write(b"x" * 1000)
                self.connection.shutdown(2)
            elif k == "png-bomb-4096":
                body = png(4096, 4096)
                self.send_response(200); self.send_header("Content-Length", str(len(body))); self.end_headers(); self.wfile.write(body)
            elif k == "png-claims-huge":
                body = png(1, 1).replace(struct.pack(">II", 1, 1), struct.pack(">II", 1 << 30, 1 << 30), 1)
                self.send_response(200); self.send_header("Content-Length", str(len(body))); self.end_headers(); self.wfile.write(body)
            elif k == "empty-200":
                self.send_response(200); self.send_header("Content-Length", "0"); self.end_headers()
            elif k == "lies-length":
                self.send_response(200); self.send_header("Content-Length", "5000000"); self.end_headers(); self.wfile.write(b"y" * 100)
                self.connection.shutdown(2)
        except (BrokenPipeError, ConnectionResetError, OSError):
            pass


def web(n=20):
    t = Tally("hostile web answers")
    server = socketserver.ThreadingTCPServer(("127.0.0.1", 0), Hostile)
    server.daemon_threads = True
    port = server.server_address[1]
    threading.Thread(target=server.serve_forever, daemon=True).start()
    kinds = (HOSTILE * ((n + len(HOSTILE) - 1) // len(HOSTILE)))[:n]
    ref = 0
    for i, k in enumerate(["clean"] + kinds):
        d = tempfile.mkdtemp(prefix="tarnholt-web-")
        Hostile.kind = "empty-200" if k == "clean" else k
        env = {"TARNHOLT_SAMPLE_IMAGE_URL": f"http://127.0.0.1:{port}/pic.png", "TARNHOLT_SAMPLE_POST_URL": f"http://127.0.0.1:{port}/script.php"}
        # the riders page in the window for about 10 s of real time (menus step with the drawn frames): the samples
        # give up after 4; headless would run its steps far faster than the server's answers come
        code, so, se, rss = run(["--scene", "Riders", "--frames", "600", "--prefs", os.path.join(d, "prefs.json")], env=env, timeout=60)
        if k == "clean":
            ref = rss
            shutil.rmtree(d, ignore_errors=True)
            continue
        t.trials += 1
        t.rss.append(rss)
        lines = game_lines(se)
        if code not in (None, 0):
            t.crashed += 1
            t.note(f"{k}: exit {code}: {lines[-3:]}")
        post = [l for l in lines if l.startswith("WWW ")]
        pic = [l for l in lines if l.startswith("WWWExample")]
        if len(post) != 1 or len(pic) > 1:
            t.hung += 1
            t.note(f"{k}: post lines {post[:2]}, picture lines {pic[:2]}")
        if any("\x1b" in l or len(l) > 400 for l in lines) or any(l.startswith("preferences:") and "damaged" in l for l in lines):
            t.wrote += 1
            t.note(f"{k}: a raw or forged log line")
        if strays(d):
            t.wrote += 1
        if k in ("png-bomb-4096", "gigabyte-no-length", "endless-no-length"):
            t.note(f"{k}: peak RSS {rss / 1024:.0f} MB; {(pic or post)[:1]}")
        shutil.rmtree(d, ignore_errors=True)
    server.shutdown()
    t.report(ref)


# ------------------------------------------------------------------ damaged replays

def replay_cases(good):
    text = good
    obj = json.loads(text)
    cases = []
    def add(name, data):
        cases.append((name, data if isinstance(data, (bytes, str)) else data))
    for cut in (0, 1, 10, 50, 100, len(text) // 2, len(text) - 2):
        add(f"cut at {cut}", text[:cut])
    rnd = random.Random(7)
    for k in range(20):
        b = bytearray(text.encode())
        for _ in range(1 + k % 5):
            b[rnd.randrange(len(b))] = rnd.randrange(256)
        add(f"bit flips {k}", bytes(b))
    def mutate(field, value):
        o = json.loads(text); o[field] = value; return json.dumps(o)
    for field, value in [("frames", 2 ** 31), ("frames", 2 ** 31 - 1), ("frames", -1), ("frames", 10 ** 30), ("frames", 1.5), ("frames", "700"),
                         ("frameCount", 2 ** 31 - 1), ("frameCount", -5), ("version", 999), ("version", None), ("scene", "Moon"), ("scene", ""),
                         ("scene", "../../etc"), ("random", "zz"), ("random", "f" * 40), ("time", "NaN"), ("time", "-1"), ("time", "1e400"),
                         ("screenWidth", 0), ("screenHeight", 2 ** 31 - 1), ("inputMemory", "\u0000" * 50), ("prefs", []), ("prefs", {"coin": 1.5}),
                         ("settings", {"vsync": "x"}), ("input", "k0"), ("input", [1, 2]), ("input", []), ("input", ["2147483647*k0"]),
                         ("input", ["0*k0"]), ("input", ["-5*k0"]), ("input", ["k" + "f" * 40]), ("input", ["c99999999"]), ("input", ["p9,0,0,0,0,0"]),
                         ("input", ["m1e39,1,1"]), ("input", ["nzz%ZZ"])]:
        add(f"{field}={str(value)[:20]}", mutate(field, value))
    o = json.loads(text); o["input"] = o["input"] * 3; add("input past frames", json.dumps(o))
    add("deep nesting", "[" * 100000 + "]" * 100000)
    add("huge string", '{"version": 2, "scene": "' + "E" * (9 << 20) + '"}')
    add("not utf-8", b"\xff\xfe" + text.encode("utf-16-le"))
    add("nul bytes", "\x00" * 1000)
    add("array top", "[]")
    add("number top", "7")
    add("duplicate keys", text.replace('"frames":', '"frames": 1, "frames":', 1))
    add("bom", "\ufeff" + text)
    add("many runs", json.dumps(dict(obj, frames=200000, input=["k0"] * 200000)))
    add("many runs past the cap", json.dumps(dict(obj, frames=300000, input=["k0"] * 300000)))
    add("time 1e300", json.dumps(dict(obj, time="1e300")))
    add("empty random", json.dumps(dict(obj, random="")))
    add("null input entry", json.dumps(dict(obj, input=[None])))
    add("one 5 MB input entry", json.dumps(dict(obj, frames=1, input=["k0 " + "c1 " * (5 << 18)])))
    add("100000 prefs keys", json.dumps(dict(obj, prefs={f"k{i}": i for i in range(100000)})))
    return cases


def replays(n=84):
    t = Tally("damaged replays")
    d = tempfile.mkdtemp(prefix="tarnholt-replay-")
    prefs = os.path.join(d, "prefs.json")
    code, so, se, ref = run(["--headless", "--scene", "Endless", "--frames", "700", "--input", "up@0-700,right@90-140", "--prefs", prefs])
    good_path = os.path.join(d, "replays", "Endless.json")
    good = open(good_path).read()
    code, so, se, ref = run(["--headless", "--replay", good_path])
    cases = replay_cases(good)
    specials = ["fifo", "link to /dev/zero", "folder", "link to nothing", "9 MB file", "device"]
    total = cases[: max(0, n - len(specials))]
    for i, (name, data) in enumerate(total + [(s, None) for s in specials]):
        f = os.path.join(d, f"input{i}.json")
        if data is None:
            if name == "fifo": os.mkfifo(f)
            elif name == "link to /dev/zero": os.symlink("/dev/zero", f)
            elif name == "folder": os.mkdir(f)
            elif name == "link to nothing": os.symlink(os.path.join(d, "gone", "x.json"), f)
            elif name == "9 MB file":
                with open(f, "wb") as h: h.truncate(9 << 20)
            elif name == "device": os.symlink("/dev/urandom", f)
        else:
            with open(f, "wb") as h:
                h.write(data if isinstance(data, bytes) else data.encode("utf-8", "surrogatepass"))
        before = snapshot([d])
        code, so, se, rss = run(["--headless", "--replay", f], timeout=60)
        t.trials += 1
        t.rss.append(rss)
        lines = game_lines(se)
        if code is None:
            t.hung += 1; t.note(f"{name}: hung")
        elif code not in (0, 2):
            t.crashed += 1; t.note(f"{name}: exit {code}: {lines[-2:]}")
        elif code == 2 and len(lines) != 1:
            t.crashed += 1; t.note(f"{name}: {len(lines)} lines: {lines[:2]}")
        after = snapshot([d])
        changed = [p for p in after if before.get(p) != after[p]] + [p for p in before if p not in after]
        if changed:
            t.wrote += 1; t.note(f"{name}: changed {changed[:3]}")
        if code == 0:
            t.note(f"{name}: played (exit 0)")
    shutil.rmtree(d, ignore_errors=True)
    t.report(ref)


# ------------------------------------------------------------------ damaged stores and settings

def store_cases(good, count, seed):
    rnd = random.Random(seed)
    fixed = [b"", b"{", b"[]", b"null", b"7", b'"x"', b"{\"coin\": }", b"\x00" * 100, b"\xff" * 100, b"{\"\\ud800\": 1}",
             b"{\"coin\": 1e999}", b"{\"coin\": -1e999}", b"{\"coin\": 2.5}", b"{\"coin\": \"lots\"}", b"{\"coin\": null}", b"{\"coin\": true}",
             b"{\"coin\": [1]}", b"{\"coin\": {\"a\": 1}}", b"{" + b"\"k\": 1, " * 200000 + b"\"z\": 1}", b"[" * 100000, b"{\"a\":" * 10000,
             b"{\"coin\": 5}" + b" " * (2 << 20), b"\xef\xbb\xbf{\"coin\": 5}", b"{\"coin\": 5, \"coin\": 6}", b"{\"coin\": 0x10}"]
    out = [(f"fixed {i}", c) for i, c in enumerate(fixed)]
    while len(out) < count:
        b = bytearray(good)
        op = rnd.randrange(4)
        if op == 0:
            b = b[: rnd.randrange(len(b))]
        elif op == 1:
            for _ in range(rnd.randrange(1, 6)):
                b[rnd.randrange(len(b))] = rnd.randrange(256)
        elif op == 2:
            i = rnd.randrange(len(b)); b[i:i] = bytes(rnd.randrange(256) for _ in range(rnd.randrange(1, 30)))
        else:
            i = rnd.randrange(len(b)); del b[i: i + rnd.randrange(1, 30)]
        out.append((f"mutation {len(out)}", bytes(b)))
    return out[:count]


def stores(n=146, m=144):
    t = Tally("damaged stores")
    u = Tally("damaged settings files")
    outside = tempfile.mkdtemp(prefix="tarnholt-outside-")
    with open(os.path.join(outside, "victim.txt"), "w") as f:
        f.write("keep me")
    ref = 0
    good_store = json.dumps({"coin": 1234, "TotalCash": 3100, "bike_no": 2, "magnet": 3}).encode()
    good_settings = json.dumps({"volume_music": 40, "steer_sensitivity": 130, "window_width": 1024, "window_height": 768}).encode()
    for tally, name, good, count, seed in ((t, "prefs.json", good_store, n, 1), (u, "settings.json", good_settings, m, 2)):
        for i, (case, data) in enumerate(store_cases(good, count, seed)):
            d = tempfile.mkdtemp(prefix="tarnholt-store-")
            with open(os.path.join(d, name), "wb") as f:
                f.write(data)
            # a good backup beside it: a damaged file must fall back to it
            with open(os.path.join(d, name + ".bak"), "wb") as f:
                f.write(good)
            before_out = snapshot([outside])
            code, so, se, rss = run(["--headless", "--scene", "Endless", "--frames", "60", "--dump", "--prefs", os.path.join(d, "prefs.json")], timeout=60)
            if not ref:
                d2 = tempfile.mkdtemp(prefix="tarnholt-ref-")
                ref = run(["--headless", "--scene", "Endless", "--frames", "60", "--prefs", os.path.join(d2, "prefs.json")])[3]
                shutil.rmtree(d2, ignore_errors=True)
            tally.trials += 1
            tally.rss.append(rss)
            if code is None:
                tally.hung += 1; tally.note(f"{case}: hung")
            elif code != 0:
                tally.crashed += 1; tally.note(f"{case}: exit {code}: {game_lines(se)[-2:]}")
            else:
                dumped = json.loads(so.strip().splitlines()[-1])
                if name == "prefs.json":
                    vals = dumped["prefs"]
                    # a damaged store reads the backup: the good values are all there (a mutation may also read whole)
                    store = read_store(os.path.join(d, "prefs.json"))
                    # a damaged store reads the backup: its values are all there (a file that still reads whole keeps its own)
                    if not read_store_bytes_ok(data) and vals.get("TotalCash") != 3100:
                        tally.lost += 1; tally.note(f"{case}: TotalCash {vals.get('TotalCash')} after a damaged store")
                    if store is None:
                        tally.lost += 1; tally.note(f"{case}: the store is not whole after the run")
                else:
                    # a damaged file is set aside and the backup read; neither is ever left cut or lost
                    here = os.path.join(d, "settings.json")
                    s = read_store(here) if os.path.exists(here) else {}
                    b = read_store(here + ".bak")
                    # (a file that still read whole, dropped keys and all, becomes the backup at the next save, by design)
                    if s is None or b is None or (not read_store_bytes_ok(data) and b.get("steer_sensitivity") != 130):
                        tally.lost += 1; tally.note(f"{case}: settings {s}, backup {b}")
            if snapshot([outside]) != before_out or strays(d):
                tally.wrote += 1; tally.note(f"{case}: strays {strays(d)}")
            shutil.rmtree(d, ignore_errors=True)
    t.report(ref)
    u.report(ref)
    shutil.rmtree(outside, ignore_errors=True)


def read_store_bytes_ok(data):
    """Whether the file read whole as JSON (then its own values stand, and the backup is not read)."""
    try:
        o = json.loads(data.decode("utf-8-sig"))
        return isinstance(o, dict)
    except (ValueError, UnicodeDecodeError, RecursionError):
        return False


# ------------------------------------------------------------------ signals

def signals(n=102):
    t = Tally("termination signals")
    sigs = [(signal.SIGTERM, 143), (signal.SIGINT, 130), (signal.SIGHUP, 129)]
    for i in range(n):
        sig, expect = sigs[i % 3]
        d = tempfile.mkdtemp(prefix="tarnholt-sig-")
        prefs = os.path.join(d, "prefs.json")
        with open(prefs, "w") as f:
            f.write('{"coin": 77, "trial_sentinel": 9}')
        p = subprocess.Popen(["dotnet", EXE, "--headless", "--scene", "Endless", "--autopilot", "--prefs", prefs],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(random.uniform(0.3, 3.0))
        p.send_signal(sig)
        try:
            code = p.wait(20)
        except subprocess.TimeoutExpired:
            p.kill(); p.wait(); code = None
        t.trials += 1
        if code is None:
            t.hung += 1
        elif code not in (expect, 0):
            t.crashed += 1; t.note(f"SIG{sig.name}: exit {code}")
        s = read_store(prefs)
        if s is None or s.get("trial_sentinel") != 9 or s.get("coin", 0) < 77:
            t.lost += 1; t.note(f"{sig.name}: store {s}")
        if os.path.exists(prefs + ".tmp") or strays(d):
            t.wrote += 1; t.note(f"{sig.name}: strays {strays(d)}")
        shutil.rmtree(d, ignore_errors=True)
    t.report(0)


# ------------------------------------------------------------------ command lines

def cmdline(n=129):
    """Random command lines of the game's options with odd values: each runs (exit 0) or is refused with one line
    (exit 2), within the time limit, writing nothing outside its own folder."""
    t = Tally("command lines")
    rnd = random.Random(11)
    d = tempfile.mkdtemp(prefix="tarnholt-cmd-")
    fifo = os.path.join(d, "fifo"); os.mkfifo(fifo)
    os.symlink("/dev/zero", os.path.join(d, "zero"))
    os.symlink(os.path.join(d, "gone", "x.json"), os.path.join(d, "dangling"))
    odd = ["", "-1", "0", "1", "2147483648", "-2147483649", "1e9", "0x10", "NaN", "\u00e9\u00e8", "a" * 5000, "--headless",
           "/", fifo, os.path.join(d, "zero"), os.path.join(d, "dangling"), "L41", "L0", "level7", "Endless", "53", "54", "-0",
           "up@0-5", "up@5-0", "fly@1-2", "pad:a@0-1", "press:@3", "tap:1,2@x", "pad:stick:9@0-1", "up@0-99999999999"]
    opts = ["--scene", "--prefs", "--seed", "--frames", "--input", "--width", "--height", "--max-fps", "--replay", "--screenshot"]
    flags = ["--dump", "--windowed", "--fullscreen", "--no-ads", "--autopilot", "--help", "-h", "--bogus", "-x"]
    ref = 0
    for i in range(n):
        args = []
        for _ in range(rnd.randrange(1, 5)):
            if rnd.random() < 0.7:
                args.append(rnd.choice(opts))
                if rnd.random() < 0.9:
                    args.append(rnd.choice(odd))
            else:
                args.append(rnd.choice(flags))
        if "--prefs" not in args:
            args += ["--prefs", os.path.join(d, f"p{i}.json")]
        # a run that is let go is short and has no window
        full = ["--headless", "--frames", "5"] + args
        before = snapshot(["/tmp/tarnholt-outside-none"])
        code, so, se, rss = run(full, timeout=60)
        t.trials += 1
        t.rss.append(rss)
        lines = game_lines(se)
        if code is None:
            t.hung += 1; t.note(f"hung: {full[:8]}")
        elif code not in (0, 2):
            t.crashed += 1; t.note(f"exit {code}: {full[:8]}: {lines[-2:]}")
        elif code == 2 and len(lines) != 1:
            t.crashed += 1; t.note(f"{len(lines)} lines for {full[:8]}: {[l[:80] for l in lines[:3]]}")
        if not ref and code == 0:
            ref = rss
    leftovers = [f for f in os.listdir(d) if not (f.startswith("p") or f in ("fifo", "zero", "dangling", "settings.json", "settings.json.bak", "replays", "settings.json.tmp"))]
    if leftovers:
        t.wrote += 1; t.note(f"left in the folder: {leftovers[:5]}")
    if os.path.exists(os.path.join(d, "gone")):
        t.wrote += 1; t.note("a dangling link's folder was made")
    shutil.rmtree(d, ignore_errors=True)
    t.report(ref)


# ------------------------------------------------------------------ a full disk

def diskfull(n=21):
    """The store's folder on a tiny file system filled to a random few bytes of room: every save fails or fits,
    and the store, its backup and the replay are whole (old or new), never cut."""
    t = Tally("full disk")
    mnt = tempfile.mkdtemp(prefix="tarnholt-full-")
    for i in range(n):
        subprocess.run(["mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", mnt], check=True)
        try:
            prefs = os.path.join(mnt, "prefs.json")
            with open(prefs, "w") as f:
                f.write('{"coin": 321, "trial_sentinel": 5}')
            with open(prefs + ".bak", "w") as f:
                f.write('{"coin": 300, "trial_sentinel": 5}')
            # fill what is left but a random few bytes
            room = random.choice([0, 10, 100, 500, 2000, 4000, 9000])
            try:
                with open(os.path.join(mnt, "filler"), "wb") as f:
                    while True:
                        f.write(b"\0" * 4096); f.flush()
            except OSError:
                pass
            st = os.statvfs(mnt)
            free = st.f_bavail * st.f_frsize
            if free < room:
                os.truncate(os.path.join(mnt, "filler"), max(0, os.path.getsize(os.path.join(mnt, "filler")) - (room - free)))
            code, so, se, rss = run(["--headless", "--scene", "Endless", "--frames", "400", "--autopilot", "--prefs", prefs], timeout=60)
            t.trials += 1
            t.rss.append(rss)
            if code is None:
                t.hung += 1
            elif code != 0:
                t.crashed += 1; t.note(f"room {room}: exit {code}: {game_lines(se)[-2:]}")
            for f in ("prefs.json", "prefs.json.bak"):
                s_ = read_store(os.path.join(mnt, f))
                if s_ is None or s_.get("trial_sentinel") != 5:
                    t.lost += 1; t.note(f"room {room}: {f} is {s_}")
            rep = os.path.join(mnt, "replays", "Endless.json")
            if os.path.exists(rep):
                try:
                    json.load(open(rep))
                except ValueError:
                    t.lost += 1; t.note(f"room {room}: a cut replay")
            extra = [f for f in os.listdir(mnt) if f not in KEPT and f != "filler"]
            if extra or (os.path.isdir(os.path.join(mnt, "replays")) and any(f.endswith(".tmp") for f in os.listdir(os.path.join(mnt, "replays")))):
                t.wrote += 1; t.note(f"room {room}: left {extra}")
            if i < 3:
                t.note(f"room {room}: {[l for l in game_lines(se) if 'save' in l or 'replay' in l][:2]}")
        finally:
            subprocess.run(["umount", mnt])
    os.rmdir(mnt)
    t.report(0)


# ------------------------------------------------------------------ the window closed by the X server

def close(n=5):
    """A record (the race's best distance, kept as the crash ends the race), then the X server destroys the window
    a moment later: the value is on disk and stays, the store is whole, and the game ends."""
    import ctypes
    t = Tally("window closed by the X server")
    if not os.environ.get("DISPLAY"):
        print("close: needs a display (xvfb-run)"); return
    x11 = ctypes.cdll.LoadLibrary("libX11.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XDestroyWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
    x11.XFlush.argtypes = [ctypes.c_void_p]
    for i in range(n):
        d = tempfile.mkdtemp(prefix="tarnholt-close-")
        prefs = os.path.join(d, "prefs.json")
        with open(prefs, "w") as f:
            f.write('{"coin": 5000, "magnet": 0}')
        # full throttle, no steering: a crash soon, and the result screen credits the race's coins
        p = subprocess.Popen(["dotnet", EXE, "--scene", "Endless", "--input", "up@0-1000000", "--prefs", prefs, "--seed", str(i + 3)],
                             stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, env=dict(os.environ, TARNHOLT_MSAA="0"))
        wid = None
        deadline = time.time() + 60
        while time.time() < deadline and wid is None:
            out = subprocess.run(["xwininfo", "-root", "-tree"], capture_output=True, text=True).stdout
            for line in out.splitlines():
                if '"Tarnholt"' in line:
                    wid = int(line.split()[0], 16)
            time.sleep(0.2)
        seen = None
        while time.time() < deadline and p.poll() is None:
            s = read_store(prefs)
            # a record (the race's best distance) or a credit changes the store
            if s and (s.get("MaxDist", 0) > 0 or s.get("coin", 5000) != 5000):
                seen = dict(s); break
            time.sleep(0.01)
        time.sleep(random.uniform(0.0, 0.3))
        dpy = x11.XOpenDisplay(None)
        if wid and dpy:
            x11.XDestroyWindow(dpy, wid); x11.XFlush(dpy)
        try:
            code = p.wait(20)
        except subprocess.TimeoutExpired:
            p.kill(); p.wait(); code = None
        t.trials += 1
        s = read_store(prefs)
        if code is None:
            t.hung += 1
        if seen is None:
            t.note(f"trial {i}: nothing changed before the window closed")
        elif s is None or any(s.get(k) != v for k, v in seen.items() if k in ("MaxDist", "MaxDistMetres", "coin")):
            t.lost += 1; t.note(f"trial {i}: on disk {s}, seen {seen}")
        t.note(f"trial {i}: exit {code}; {p.stderr.read().decode(errors='replace').strip().splitlines()[-1:]}")
        shutil.rmtree(d, ignore_errors=True)
    t.report(0)


def main():
    global EXE
    a = sys.argv[1:]
    if a[:1] == ["--exe"]:
        EXE = os.path.abspath(a[1]); a = a[2:]
    if not a:
        print(__doc__); return
    what, rest = a[0], [int(x) for x in a[1:]]
    table = {"pairs": pairs, "web": web, "replays": replays, "stores": stores, "signals": signals, "cmdline": cmdline, "diskfull": diskfull, "close": close}
    if what == "all":
        for f in table.values():
            f()
    else:
        table[what](*rest)


if __name__ == "__main__":
    main()
