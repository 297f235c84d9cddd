#!/usr/bin/env python3
"""The game's costs at rest and over picture visits, from /proc, on a virtual display.

Usage: bench/measure-game.py REPO OUTDIR [VISITS]   (after: dotnet build -c Release src/Colvia.Desktop)
Needs Xvfb, xdotool and ImageMagick (import, convert). Starts the Release build with --dev and its own data
folder, then prints and writes to OUTDIR/figures.txt: the first menu's VmRSS, the idle menu's main-thread
CPU over 10 s, VmRSS open, painted and back in the menu for VISITS pictures (every other one finished with
done and next), the largest picture (the pirate captain) twice with its peaks (VmHWM) while it opens and is
painted and while it is left and saved, and the frame report of a run that glides the palette and lets
confetti fall."""
import os, subprocess, sys, time, tempfile, signal

repo, out = sys.argv[1], sys.argv[2]
visits = int(sys.argv[3]) if len(sys.argv) > 3 else 5
os.makedirs(out, exist_ok=True)
dll = os.path.join(repo, "src/Colvia.Desktop/bin/Release/net10.0/Colvia.dll")
HZ = os.sysconf("SC_CLK_TCK")

def xvfb():
    r, w = os.pipe()
    p = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"], pass_fds=(w,), stderr=subprocess.DEVNULL)
    os.close(w)
    num = os.read(r, 16).decode().strip()
    return p, ":" + num

X, DISPLAY = xvfb()
env = dict(os.environ, DISPLAY=DISPLAY)
tmp = tempfile.mkdtemp(prefix="colvia-measure-")
args = ["dotnet", dll, "--dev", "--data-dir", tmp + "/data", "--config-dir", tmp + "/config", "--pictures-dir", tmp + "/pics",
        "--frame-report", out + "/frames.txt"]
game = subprocess.Popen(args, env=env, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)
pid = game.pid
log = open(out + "/game.log", "w")
n = [0]

def status():
    n[0] += 1
    game.stdin.write(f"status {n[0]}\n"); game.stdin.flush()
    while True:
        line = game.stdout.readline()
        if not line:
            raise SystemExit("game ended")
        log.write(line)
        if line.startswith(f"dev status {n[0]}:"):
            return dict(kv.split("=", 1) for kv in line.split(":", 1)[1].split())

def rss():
    for l in open(f"/proc/{pid}/status"):
        if l.startswith("VmRSS"):
            return int(l.split()[1]) / 1024.0

def cpu(tid=None):
    f = f"/proc/{pid}/task/{tid}/stat" if tid else f"/proc/{pid}/stat"
    s = open(f).read().rsplit(")", 1)[1].split()
    return (int(s[11]) + int(s[12])) / HZ

def xdo(*a):
    subprocess.run(["xdotool", *map(str, a)], env=env, check=True)

def click(x, y):
    xdo("mousemove", x, y, "click", "1")

def wait(cond, timeout=60):
    t = time.time()
    while time.time() - t < timeout:
        s = status()
        if cond(s):
            return s
        time.sleep(0.25)
    shot("timeout")
    raise SystemExit("timed out waiting: " + repr(s))

def settle(quiet=3.0, timeout=60):
    # the menu at rest: no animation for `quiet` seconds
    return wait(lambda s: s["menu"] == "yes" and s["picture"] == "no" and float(s["since-animation"]) >= quiet, timeout)

def stroke(x0, y0, x1, y1, steps=30):
    xdo("mousemove", x0, y0, "mousedown", "1")
    for i in range(1, steps + 1):
        xdo("mousemove", x0 + (x1 - x0) * i // steps, y0 + (y1 - y0) * i // steps)
        time.sleep(0.016)
    xdo("mouseup", "1")

report = open(out + "/figures.txt", "w")
def say(s):
    print(s); report.write(s + "\n"); report.flush()

settle(5, 120)
time.sleep(5)
first_menu = rss()
say(f"first menu: VmRSS {first_menu:.1f} MiB")

# idle menu, 10 s of the main thread and of the whole process
m0, p0, t0 = cpu(pid), cpu(), time.time()
time.sleep(10)
m1, p1, t1 = cpu(pid), cpu(), time.time()
say(f"idle menu over {t1-t0:.1f} s: main thread {100*(m1-m0)/(t1-t0):.1f}% of a core, whole process {100*(p1-p0)/(t1-t0):.1f}%")

# Inside each category card both before and after the gallery's card joins them (after the first painting).
CATS = [(250, 440), (540, 440), (880, 440)]
TABLES = [(230, 265), (505, 265), (780, 265), (1055, 265), (230, 460), (505, 460), (780, 460), (1055, 460), (230, 655)]

def clear_peak():
    with open(f"/proc/{pid}/clear_refs", "w") as f:
        f.write("5")

def peak():
    for l in open(f"/proc/{pid}/status"):
        if l.startswith("VmHWM"):
            return int(l.split()[1]) / 1024.0

def shot(name):
    subprocess.run(["import", "-window", "root", f"{out}/{name}.png"], env=env)

def pixel(x, y):
    shot("probe")
    v = subprocess.run(["convert", f"{out}/probe.png", "-format", f"%[fx:int(255*p{{{x},{y}}}.r)],%[fx:int(255*p{{{x},{y}}}.g)],%[fx:int(255*p{{{x},{y}}}.b)]", "info:"], capture_output=True, text=True).stdout
    return tuple(int(c) for c in v.strip().split(","))

def visit(cat, table, paint=True, hold=None, done=False):
    click(*CATS[cat]); time.sleep(1.5)
    click(*TABLES[table])
    wait(lambda s: s["picture"] == "yes" and float(s["since-animation"]) >= 1.5, 90)
    time.sleep(2)
    opened = rss()
    painted = None
    if paint:
        stroke(400, 300, 800, 500); stroke(450, 550, 750, 250); time.sleep(2)
        painted = rss()
    if hold: hold()
    if done:
        click(1195, 720); time.sleep(6)  # done: the level end and its confetti
        click(840, 640)  # next: back to the menu
        time.sleep(3)
        if pixel(560, 545) == (92, 124, 250):
            click(880, 570)  # the rating prompt: never
    else:
        click(90, 90)  # home
        time.sleep(1.5)
    settle(3, 90)
    return opened, painted

# visits to different pictures, then back at the menu; every other one finished with done and next
for i in range(visits):
    o, p = visit(i % 3, i % 9, done=(i % 2 == 1))
    time.sleep(6)
    say(f"visit {i+1} (category {i%3}, table {i%9}): open {o:.1f}, painted {p:.1f}, menu after {rss():.1f} MiB")
time.sleep(10)
after = rss()
say(f"menu after {visits} visits: VmRSS {after:.1f} MiB ({100*(after-first_menu)/first_menu:+.1f}% against the first menu)")

# the pirate (heroes, fourth table): opened, painted, the peak on the way; then again with its saved painting
for again in ("first time", "with its painting"):
    time.sleep(3)
    clear_peak()
    peaks = []
    def hold():
        # the peak while it opened and was painted; from here on, the peak while it is left and saved
        peaks.append(peak())
        shot("pirate")
        clear_peak()
    o, p = visit(2, 3, hold=hold)
    say(f"pirate ({again}): just opened {o:.1f} MiB, painted {p:.1f} MiB, peak while opened and painted {peaks[0]:.1f} MiB, while left and saved {peak():.1f} MiB")
time.sleep(8)
say(f"menu after the pirate: {rss():.1f} MiB ({100*(rss()-first_menu)/first_menu:+.1f}%)")

# frame report: a picture, the palette panel glides open and closed, done, confetti
click(*CATS[1]); time.sleep(1.5); click(*TABLES[0])
wait(lambda s: s["picture"] == "yes" and float(s["since-animation"]) >= 1.5, 90)
time.sleep(1)
for _ in range(3):
    click(1200, 460); time.sleep(1.2); click(1200, 460); time.sleep(1.2)
stroke(400, 300, 800, 500)
time.sleep(1)
click(1195, 720)  # done: confetti
time.sleep(6)
game.send_signal(signal.SIGTERM)
try:
    game.communicate(timeout=30)
except Exception:
    game.kill()
X.terminate()
say("frame report: " + out + "/frames.txt")
say(open(out + "/frames.txt").read())
