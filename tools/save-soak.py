#!/usr/bin/env python3
"""Save soak, outside the test suite (run by hand after dotnet build): kills at random moments, two starts on one folder,
and ten game days on a small and a large wallet."""
import hashlib, json, os, random, shutil, signal, subprocess, sys, time

HERE = os.path.dirname(os.path.abspath(__file__))
EXE = sys.argv[1] if len(sys.argv) > 1 and sys.argv[1] else os.path.join(HERE, "..", "src", "Campus", "bin", "Debug", "net10.0", "Campus.dll")
ROOT = os.path.join(os.environ.get("TMPDIR", "/tmp"), "campus-save-soak")

def decode(path):
    data = open(path, "rb").read()
    nl = data.index(b"\n")
    magic, version, kind, sha = data[:nl].decode().split(" ")
    body = data[nl + 1:]
    if magic != "campus-store" or hashlib.sha256(body).hexdigest() != sha:
        raise ValueError("bad container " + path)
    return json.loads(body.decode("utf-8"))

def encode(path, kind, payload):
    body = json.dumps(payload, ensure_ascii=False, separators=(",", ":")).encode("utf-8")
    head = f"campus-store 1 {kind} {hashlib.sha256(body).hexdigest()}\n".encode()
    open(path, "wb").write(head + body)

def money_of(folder):
    store = decode(os.path.join(folder, "save.dat"))
    return json.loads(store["SaveData"])["money"]

def start(folder, *args):
    return subprocess.Popen(["dotnet", EXE, "--headless", "--data-dir", folder, *args],
                            stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)

def kills(n=100, seed=31):
    rnd = random.Random(seed)
    folder = os.path.join(ROOT, "kills")
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    bad, back, last, checked = 0, 0, None, 0
    for i in range(n):
        p = start(folder)
        time.sleep(rnd.uniform(0.3, 4.0))
        p.send_signal(signal.SIGKILL)
        p.wait()
        for name in ("save.dat", "save.dat.bak", "settings.dat", "settings.dat.bak"):
            path = os.path.join(folder, name)
            if not os.path.exists(path):
                continue
            try:
                store = decode(path)
                if name.startswith("save"):
                    json.loads(store["SaveData"])
            except Exception as e:  # noqa: BLE001
                bad += 1
                print(f"kill {i}: {name} is bad: {e}")
        if os.path.exists(os.path.join(folder, "save.dat")):
            m = money_of(folder)
            checked += 1
            if last is not None and m < last:
                back += 1
                print(f"kill {i}: money went back {last} -> {m}")
            last = m
        log = open(os.path.join(folder, "campus.log"), encoding="utf-8", errors="replace").read()
        if "damaged" in log or "cannot be read" in log:
            bad += 1
            print(f"kill {i}: the run reported a damaged store")
    print(f"kills: {n} kills, {checked} saves checked, {bad} bad files, money went back {back} times, last money {last}")

def two_starts():
    folder = os.path.join(ROOT, "lock")
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    first = start(folder, "--seconds", "100000")
    deadline = time.time() + 60
    while not (os.path.exists(os.path.join(folder, "campus.log")) and "Data folder" in open(os.path.join(folder, "campus.log")).read()):
        if first.poll() is not None or time.time() > deadline:
            raise SystemExit("the first run did not start: " + first.stderr.read())
        time.sleep(0.05)
    second = subprocess.run(["dotnet", EXE, "--headless", "--data-dir", folder, "--frames", "10"], capture_output=True, text=True)
    print(f"two starts: second exited {second.returncode}: {second.stderr.strip()}")
    first.send_signal(signal.SIGKILL)
    first.wait()
    third = subprocess.run(["dotnet", EXE, "--headless", "--data-dir", folder, "--frames", "10"], capture_output=True, text=True)
    print(f"after killing the first: a new start exited {third.returncode}")

def days(wallet, seconds=7200):
    folder = os.path.join(ROOT, f"days-{int(wallet)}")
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    subprocess.run(["dotnet", EXE, "--headless", "--data-dir", folder, "--frames", "10"], capture_output=True, text=True, check=True)
    path = os.path.join(folder, "save.dat")
    store = decode(path)
    save = json.loads(store["SaveData"])
    save["money"] = wallet
    store["SaveData"] = json.dumps(save, ensure_ascii=False, separators=(",", ":"))
    encode(path, "save", store)
    r = subprocess.run(["dotnet", EXE, "--headless", "--data-dir", folder, "--seconds", str(seconds)], capture_output=True, text=True)
    m = money_of(folder)
    print(f"10 game days from {wallet:,.0f}: exit {r.returncode}, money {m:,.2f}, gained {m - wallet:,.2f}; {r.stdout.strip()}")
    return m - wallet

# Usage: save-soak.py [CAMPUS_DLL] [all|lock|days|kills]
if __name__ == "__main__":
    what = sys.argv[2] if len(sys.argv) > 2 else "all"
    if what in ("all", "lock"): two_starts()
    if what in ("all", "days"):
        small, large = days(1000), days(1_000_000_000)
        print(f"gain at 1,000: {small:,.2f}; at 1,000,000,000: {large:,.2f}; difference {large - small:,.4f}")
    if what in ("all", "kills"): kills()
