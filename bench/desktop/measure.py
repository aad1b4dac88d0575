"""Measures windows under the virtual display given by DISPLAY; called by run-window-comparison.

Each round runs every case once, taking turns, so drifts of the machine touch all alike; the
medians are compared. A case is a program and its arguments; each starts with a fresh HOME. Idle
is measured once the screen's picture has stopped changing (the opening's animations over), so it
is the resting window's CPU alone.
"""
import hashlib, os, shutil, signal, statistics, subprocess, sys, tempfile, time

rounds, idle, bare, game = int(sys.argv[1]), float(sys.argv[2]), sys.argv[3], sys.argv[4]
ticks = os.sysconf("SC_CLK_TCK")

cases = [
    ("bare window", [bare]),
    ("home screen", [game]),
    ("board without a hint", [game, "--level", "first-steps", "1"]),
]

def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / ticks

def peak_rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmHWM:"):
                return int(line.split()[1]) / 1024
    return float("nan")

def picture():
    """A digest of the whole virtual screen's pixels (ImageMagick's import)."""
    shot = subprocess.run(["import", "-silent", "-window", "root", "-depth", "8", "rgb:-"],
                          stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, check=True)
    return hashlib.sha1(shot.stdout).digest()

def wait_until_still(p, still=1.0, every=0.1, limit=30.0):
    """Waits until the picture has stayed the same for `still` seconds; the seconds until it last changed."""
    start = time.perf_counter()
    last, changed = picture(), start
    while time.perf_counter() - changed < still:
        if p.poll() is not None:
            raise RuntimeError("the window closed before its picture stood still")
        if time.perf_counter() - start > limit:
            raise RuntimeError(f"the picture was still changing after {limit:g} s")
        time.sleep(every)
        now = picture()
        if now != last:
            last, changed = now, time.perf_counter()
    return changed - start

def run(args):
    home = tempfile.mkdtemp(prefix="quadrelle-bench-")
    env = dict(os.environ, HOME=home)
    start = time.perf_counter()
    # a framework-dependent build runs through dotnet, a self-contained one by itself
    command = ["dotnet", *args] if args[0].endswith(".dll") else list(args)
    p = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, env=env, text=True)
    try:
        for line in p.stdout:
            if line.strip() == "first-frame":
                break
        else:
            raise RuntimeError(f"{args} ended before drawing a frame")
        first = time.perf_counter() - start
        settled = first + wait_until_still(p)
        c0 = cpu_seconds(p.pid)
        time.sleep(idle)
        cpu = cpu_seconds(p.pid) - c0
        rss = peak_rss_mb(p.pid)
    finally:
        p.send_signal(signal.SIGTERM)
        try:
            p.wait(10)
        except subprocess.TimeoutExpired:
            p.kill()
        shutil.rmtree(home, ignore_errors=True)
    return first, rss, cpu, settled

results = {name: [] for name, _ in cases}
for r in range(rounds):
    for name, args in cases:
        results[name].append(run(args))

def median(name, i):
    return statistics.median(v[i] for v in results[name])

def ratio(value, against, places=2):
    return f"{value / against:.{places}f}x" if against > 0 else "n/a"

base = [median("bare window", i) for i in range(3)]
print(f"{'':24} {'first frame':>14} {'peak RSS':>14} {'CPU over %gs' % idle:>16} {'still after':>12}")
for name, _ in cases:
    m = [median(name, i) for i in range(4)]
    if name == "bare window":
        print(f"{name:24} {m[0]*1000:11.0f} ms {m[1]:11.1f} MB {m[2]*1000:13.0f} ms {m[3]:10.2f} s")
    else:
        print(f"{name:24} {ratio(m[0], base[0]):>14} {ratio(m[1], base[1]):>14} {ratio(m[2], base[2], 3):>16} {m[3]:10.2f} s"
              f"   ({m[0]*1000:.0f} ms, {m[1]:.1f} MB, {m[2]*1000:.0f} ms CPU)")
print(f"idle measured from the moment the picture stood still (still after: since start), for {idle:g} s")
print(f"medians of {rounds} rounds; ratios against the bare window; targets: start <= 1.2x, memory <= 1.3x, idle CPU <= 0.1x")
