#!/usr/bin/env python3
"""Start-up with many pages in my-pictures, from /proc, on a virtual display.

Usage: bench/measure-my-pictures.py REPO [PAGES] [SECONDS]   (after: dotnet build -c Release src/Colvia.Desktop)
Makes PAGES pages (a third variants of the content pictures, the rest pages of lines only, each with bytes of its own) in a fresh data folder's
my-pictures folder, starts the Release build with --dev under Xvfb, and prints the seconds until the menu
shows, the peak resident memory (VmHWM) then, and after SECONDS more (the pages built in the background),
with the cached entries made by then (OPEN=1 opens "My pictures" as soon as the menu shows; TRACE=1 prints
the game's heaps every 2 s). Run it twice on the same data folder with KEEP=path to time a later start."""
import glob, os, queue, random, subprocess, sys, threading, time, tempfile

repo = sys.argv[1]
pages = int(sys.argv[2]) if len(sys.argv) > 2 else 300
settle = float(sys.argv[3]) if len(sys.argv) > 3 else 60
dll = os.path.join(repo, "src/Colvia.Desktop/bin/Release/net10.0/Colvia.dll")

tmp = os.environ.get("KEEP") or tempfile.mkdtemp(prefix="colvia-mypics-")
folder = os.path.join(tmp, "data", "my-pictures")
if not os.path.isdir(folder):
    os.makedirs(folder)
    sources = sorted(glob.glob(os.path.join(repo, "content/pictures/*/*.svg")))
    rnd = random.Random(7)
    for i in range(pages):
        if i % 3 == 0:
            # One of our own drawings, parts and all.
            text = open(sources[i % len(sources)]).read().replace("</svg>", f"<!-- variant {i} --></svg>")
        else:
            # A page of black lines only, as a drawing program or a scan traced to SVG gives: its parts are found by filling.
            shapes = "".join(f'<circle cx="{rnd.randint(150, 1850)}" cy="{rnd.randint(150, 1850)}" r="{rnd.randint(60, 260)}"/>' for _ in range(24))
            text = (f'<svg xmlns="http://www.w3.org/2000/svg" width="2000" height="2000" viewBox="0 0 2000 2000">'
                    f'<g fill="none" stroke="#000" stroke-width="8">{shapes}<rect x="40" y="40" width="1920" height="1920"/></g></svg>')
        with open(os.path.join(folder, f"page-{i:03}.svg"), "w") as f:
            f.write(text)

r, w = os.pipe()
x = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"], pass_fds=(w,), stderr=subprocess.DEVNULL)
os.close(w)
env = dict(os.environ, DISPLAY=":" + os.read(r, 16).decode().strip())
start = time.monotonic()
game = subprocess.Popen(["dotnet", dll, "--dev", "--data-dir", tmp + "/data", "--config-dir", tmp + "/config", "--pictures-dir", tmp + "/pics"],
                        env=env, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)

def hwm():
    for l in open(f"/proc/{game.pid}/status"):
        if l.startswith("VmHWM"):
            return int(l.split()[1]) / 1024.0

# The game's output is read all along (a full pipe would stop it), into the log beside the data folder.
lines = queue.Queue()
def drain():
    with open(os.path.join(tmp, "game.log"), "a") as log:
        for line in game.stdout:
            log.write(line)
            lines.put(line)
    lines.put(None)
threading.Thread(target=drain, daemon=True).start()

n = 0
def status():
    global n
    n += 1
    game.stdin.write(f"status {n}\n"); game.stdin.flush()
    while True:
        line = lines.get()
        if line is None:
            raise SystemExit("game ended")
        if line.startswith(f"dev status {n}:"):
            return dict(kv.split("=", 1) for kv in line.split(":", 1)[1].split())

def rss():
    for l in open(f"/proc/{game.pid}/status"):
        if l.startswith("VmRSS"):
            return int(l.split()[1]) / 1024.0

def menu_shown():
    return status()["menu"] == "yes"

try:
    while not menu_shown():
        time.sleep(0.05)
    shown = time.monotonic() - start
    print(f"{pages} pages: menu after {shown:.2f} s, VmHWM {hwm():.0f} MiB then")
    if os.environ.get("OPEN"):
        # The "My pictures" card, first of four at 1280x800: its tables are drawn while the pages are built.
        subprocess.run(["xdotool", "mousemove", "190", "440", "mousedown", "1", "sleep", "0.08", "mouseup", "1"], env=env, check=True)
    # With TRACE set, every 2 s: resident memory and the game's own account of its heaps.
    end = time.monotonic() + settle
    while time.monotonic() < end:
        time.sleep(2 if os.environ.get("TRACE") else end - time.monotonic())
        if os.environ.get("TRACE"):
            s = status()
            print(f"  {time.monotonic() - start:5.1f} s: VmRSS {rss():.0f} MiB, managed {s['managed-mib']}, C heap {s['native-mib']} (free {s['native-free-mib']}), GPU {s['gpu-mib']}")
    cached = len(glob.glob(os.path.join(tmp, "data", ".cache", "pictures", "*.thumb.png")))
    print(f"after {settle:.0f} s more: VmHWM {hwm():.0f} MiB, {cached} cached thumbnails; data folder {tmp}")
finally:
    game.terminate(); game.wait(10)
    x.terminate(); x.wait(10)
