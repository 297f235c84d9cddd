#!/usr/bin/env python3
"""Every picture's resident peak (VmHWM, from /proc), opened fresh and from its saved painting, on a virtual display.

Usage: bench/measure-pictures.py [--repo REPO] [--out DIR] [--jobs N] [--limit-mib MIB] [PICTURE ...]
(after: dotnet build -c Release src/Colvia.Desktop). Needs Xvfb and xdotool.

A first game builds the picture cache on its own data folder, as a first start does, and its peak is shown.
Then, for each picture (all of content/pictures, or those named), a game of its own on its own display starts
at 1280 x 800 with a copy of that cache and, with the peak cleared (/proc/PID/clear_refs) before each step:
opens the picture fresh, paints six pencil strokes and sixteen bucket taps over it, goes home and waits for the save;
then opens it again from that saving, paints, goes home and waits for the save. It waits on what the game tells
(--dev's status: frames drawn, panels at rest, the game at rest) rather than by the clock, except for a child's
pace: a pause after each press, a move every 30 ms in a stroke, a tap every 0.45 s. The table gives the peaks of
the start to the menu, of the fresh visit and of the visit from the saving (each while opened, painted, left
and saved), and the process's own peak over its life. With --limit-mib, any life peak at or over the limit
fails the run (exit code 1). Figures, each game's log and a screenshot of each painting go to DIR (default /tmp/colvia-picture-peaks)."""
import argparse, glob, json, os, shutil, signal, subprocess, sys, tempfile, threading, time

repo = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
opt = argparse.Namespace(out="/tmp/colvia-picture-peaks")
work = dll = None
catalogue = []


def parse_options():
    global repo, opt, work, dll, catalogue
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--repo", default=repo)
    ap.add_argument("--out", default="/tmp/colvia-picture-peaks")
    ap.add_argument("--jobs", type=int, default=max(2, min(10, (os.cpu_count() or 3) * 2 // 3)),
                    help="games measured at once, each on its own display (default: two thirds of the cores, 2 to 10: each game mostly waits on its pace)")
    ap.add_argument("--limit-mib", type=float, default=None)
    ap.add_argument("pictures", nargs="*")
    opt = ap.parse_args()
    repo = os.path.abspath(opt.repo)
    dll = os.path.join(repo, "src/Colvia.Desktop/bin/Release/net10.0/Colvia.dll")
    if not os.path.exists(dll):
        sys.exit("build first: dotnet build -c Release src/Colvia.Desktop")
    for tool in ("Xvfb", "xdotool"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is missing")
    os.makedirs(opt.out, exist_ok=True)
    work = tempfile.mkdtemp(prefix="colvia-peaks-")
    catalogue = list_pictures(repo)
    if opt.pictures:
        unknown = set(opt.pictures) - {n for _, n in catalogue}
        if unknown:
            sys.exit("no such picture: " + ", ".join(sorted(unknown)))
        catalogue = [(c, n) for c, n in catalogue if n in opt.pictures]


def list_pictures(repo):
    """(category folder, picture name) of every picture, in menu order."""
    categories = [c["folder"] for c in sorted(json.load(open(os.path.join(repo, "content/categories.json")))["categories"], key=lambda c: c["order"])]
    return [(c, os.path.basename(p)[:-4]) for c in categories for p in sorted(glob.glob(os.path.join(repo, "content/pictures", c, "*.svg")))]


def kib(pid, field):
    for line in open(f"/proc/{pid}/status"):
        if line.startswith(field + ":"):
            return int(line.split()[1])
    raise KeyError(field)


def mib(k):
    return k / 1024.0


display_lock = threading.Lock()


def start_display():
    # a display number of our own: one no lock file claims, tried from a place of this run's own so that runs and
    # threads seldom meet; an Xvfb that finds it taken ends at once and the next number is tried
    with display_lock:
        for n in range(200 + (os.getpid() * 7) % 300, 1000):
            if os.path.exists(f"/tmp/.X{n}-lock") or os.path.exists(f"/tmp/.X11-unix/X{n}"):
                continue
            errors = tempfile.TemporaryFile()
            x = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset"],
                                 stdout=subprocess.DEVNULL, stderr=errors)
            x.errors = errors
            for _ in range(200):
                if x.poll() is not None or os.path.exists(f"/tmp/.X11-unix/X{n}"):
                    break
                time.sleep(0.05)
            if x.poll() is None and os.path.exists(f"/tmp/.X11-unix/X{n}"):
                time.sleep(0.2)
                return x, f":{n}"
            x.kill()
            x.wait()
        raise RuntimeError("Xvfb did not start")


class Game:
    """One game on a display of its own, driven by xdotool and answered through --dev's standard input."""

    def __init__(self, name, data):
        self.name = name
        self.data = data
        self.x, display = start_display()
        self.env = dict(os.environ, DISPLAY=display, LP_NUM_THREADS="2")
        home = os.path.join(work, name)
        args = ["dotnet", dll, "--dev", "--data-dir", data, "--config-dir", home + "/config", "--pictures-dir", home + "/pics"]
        self.log = open(os.path.join(opt.out, name + ".log"), "w")
        self.proc = subprocess.Popen(args, env=self.env, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.STDOUT,
                                     text=True, bufsize=1)
        self.pid = self.proc.pid
        self.asked = 0
        self.highest = {}  # the status answered at the highest resident size since the peak was last cleared

    def ask(self, request, until):
        self.proc.stdin.write(request + "\n")
        self.proc.stdin.flush()
        lines = []
        while True:
            line = self.proc.stdout.readline()
            if not line:
                raise RuntimeError(f"{self.name}: the game ended")
            self.log.write(line)
            if line.startswith("dev layout: ") or line.startswith("dev status "):
                lines.append(line.strip())
            if until(line.strip()):
                return lines

    def status(self):
        self.asked += 1
        mark = f"dev status {self.asked}:"
        line = self.ask(f"status {self.asked}", lambda l: l.startswith(mark))[-1]
        s = dict(kv.split("=", 1) for kv in line.split(":", 1)[1].split())
        s["rss-mib"] = mib(kib(self.pid, "VmRSS"))
        if s["rss-mib"] > self.highest.get("rss-mib", 0):
            self.highest = s
        return s

    def layout(self):
        controls, picture = {}, None
        for line in self.ask("layout", lambda l: l == "dev layout end"):
            if not line.startswith("dev layout: "):
                continue
            f = line[len("dev layout: "):].split()
            if f[0] == "picture":
                picture = tuple(int(v) for v in f[1:5])
            elif len(f) >= 6 and f[0] != "gate-answer":
                controls[f[0]] = (int(f[1]), int(f[2]), int(f[3]), int(f[4]), f[5:])
        return controls, picture

    def wait(self, cond, what, timeout=120):
        start = time.time()
        while time.time() - start < timeout:
            s = self.status()
            if cond(s):
                return s
            time.sleep(0.1)
        raise RuntimeError(f"{self.name}: timed out waiting for {what}: {s}")

    def frames_pass(self, frames=3):
        # input sent before this has been taken in: the game reads its events at the start of a frame, and answers
        # a status request at its end
        first = int(self.status()["frame"])
        self.wait(lambda s: int(s["frame"]) >= first + frames, f"{frames} frames")

    def at_rest(self, timeout=15):
        # the game at rest: nothing moved for a few frames, and what the frames left behind handed back
        try:
            self.wait(lambda s: s["at-rest"] == "yes", "the game at rest", timeout)
        except RuntimeError:
            self.log.write("(not at rest yet; measured on)\n")

    def settled_menu(self, quiet=2.0):
        return self.wait(lambda s: s["menu"] == "yes" and s["picture"] == "no" and float(s["since-animation"]) >= quiet, "the menu at rest")

    def xdo(self, *a):
        r = subprocess.run(["xdotool", *map(str, a)], env=self.env, capture_output=True, text=True)
        if r.returncode != 0:
            ended = self.x.poll()
            said = ""
            if ended is not None:
                self.x.errors.seek(0)
                said = " Xvfb said: " + " | ".join(self.x.errors.read().decode(errors="replace").strip().splitlines()[-3:])
            raise RuntimeError(f"{self.name}: xdotool {' '.join(map(str, a))} on {self.env['DISPLAY']} failed (display ended: {ended}): {r.stderr.strip()}{said}")

    def press(self, control, controls=None):
        controls = controls or self.layout()[0]
        start = time.time()
        while control not in controls:
            # a panel still gliding in, touches held while it does: asked again until it is there
            if time.time() - start > 20:
                raise RuntimeError(f"{self.name}: no control {control} on screen: {sorted(controls)}")
            time.sleep(0.1)
            controls = self.layout()[0]
        x, y, w, h, _ = controls[control]
        self.xdo("mousemove", x + w // 2, y + h // 2, "click", "1")
        self.frames_pass()
        # a child's pause after a press: the game comes to rest and hands back what it no longer uses, as it does
        # between a child's presses (without it the peaks measured run some 25 MiB higher)
        time.sleep(0.4)

    def drag(self, x0, y0, x1, y1, steps=24):
        # one xdotool for the whole stroke, a move every 30 ms: the pace the peaks were first measured at (a quicker
        # stroke leaves more to collect, and the peak at leaving rises with it)
        moves = []
        for i in range(1, steps + 1):
            moves += ["mousemove", x0 + (x1 - x0) * i // steps, y0 + (y1 - y0) * i // steps, "sleep", "0.03"]
        self.xdo("mousemove", x0, y0, "mousedown", "1", *moves, "mouseup", "1")

    def clear_peak(self):
        self.highest = {}
        with open(f"/proc/{self.pid}/clear_refs", "w") as f:
            f.write("5")

    def peak(self):
        return kib(self.pid, "VmHWM")

    def close(self):
        try:
            self.proc.send_signal(signal.SIGTERM)
            self.proc.communicate(timeout=60)
        except Exception:
            self.proc.kill()
        finally:
            self.x.terminate()
            self.x.wait()
            self.log.close()


def open_picture(game, category, picture):
    controls, _ = game.layout()
    for _ in range(5):
        if any(k.startswith("table-") for k in controls):
            break
        # a press while the menu still settles may go unseen: pressed again until the category's tables show
        game.press("category-" + category, controls)
        game.settled_menu(0.5)
        controls, _ = game.layout()
    table = "table-" + picture
    for _ in range(12):
        controls, _ = game.layout()
        if table in controls:
            x, y, w, h, _ = controls[table]
            if 40 <= x + w // 2 <= 1240:
                game.press(table, controls)
                break
        # the row of tables is wider than the screen: drag it one screen to the left
        row = next((v for k, v in controls.items() if k.startswith("table-")), None)
        if row is None:
            raise RuntimeError(f"{game.name}: no table on screen: {sorted(controls)}")
        y = row[1] + row[3] // 2
        game.drag(1100, y, 300, y, steps=16)
        game.settled_menu(0.5)
    else:
        raise RuntimeError(f"{game.name}: {table} never showed")
    # open, its tools in place and taking touches
    game.wait(lambda s: s["picture"] == "yes" and s["touches-blocked"] == "no" and float(s["since-animation"]) >= 0.5
              and "tool-palette" in game.layout()[0], "the picture open")


def choose_colour(game, swatch):
    # the palette glides open, the swatch is chosen, and the palette closes if it stays open
    game.press("tool-palette")
    at_rest = lambda s: float(s["since-animation"]) >= 0.5
    game.wait(at_rest, "the palette open")
    game.press(swatch)
    game.wait(at_rest, "the palette still")
    if swatch in game.layout()[0]:
        game.press("tool-palette")
        game.wait(at_rest, "the palette closed")


def record_times(data):
    # a picture's record, written last in a save, is the file named as its own folder
    return {p: os.stat(p).st_mtime_ns for p in glob.glob(os.path.join(data, "*", "*")) if os.path.basename(p) == os.path.basename(os.path.dirname(p))}


def visit(game, category, picture, step):
    before = record_times(game.data)
    open_picture(game, category, picture)
    controls, (px, py, pw, ph) = game.layout()
    # a painting session: six strokes across the picture, then the bucket on a 4 x 4 grid of places, in other
    # colours the second time so that every tap changes its part again
    pencil, bucket = ("swatch-3", "swatch-7") if step == "fresh" else ("swatch-5", "swatch-11")
    game.press("tool-pencil", controls)
    choose_colour(game, pencil)
    cx, cy = px + pw // 2, py + ph // 2
    for dx0, dy0, dx1, dy1 in ((-3, -3, 3, 3), (-3, 3, 3, -3), (-4, 0, 4, 0), (0, -4, 0, 4), (-2, -4, -2, 4), (2, -4, 2, 4)):
        game.drag(cx + pw * dx0 // 10, cy + ph * dy0 // 10, cx + pw * dx1 // 10, cy + ph * dy1 // 10)
    game.press("tool-fill", controls)
    choose_colour(game, bucket)
    taps = []
    for gy in range(4):
        for gx in range(4):
            # each tap well after the bucket's spreading circle (0.3 s) has ended
            taps += ["mousemove", px + pw * (2 + 2 * gx) // 10, py + ph * (2 + 2 * gy) // 10, "click", "1", "sleep", "0.45"]
    game.xdo(*taps)
    # the child looks at the painting before going home: the game at rest, what the strokes left handed back
    # (leaving at once instead, before the game has handed back what the strokes left, measured the teddy bear at 314-318 MiB)
    game.frames_pass()
    game.at_rest()
    if shutil.which("import"):  # what was painted, to look at
        subprocess.run(["import", "-window", "root", os.path.join(opt.out, f"{picture}-{step}.png")], env=game.env)
    game.press("home")
    game.settled_menu(0.5)
    start = time.time()
    while record_times(game.data) == before:
        if time.time() - start > 60:
            raise RuntimeError(f"{game.name}: the painting was not saved within 60 s")
        time.sleep(0.1)
    # the new thumbnail read back and shown on its table, the menu at rest
    game.frames_pass()
    game.at_rest()


def measure(category, picture, cache):
    data = os.path.join(work, picture, "data")
    shutil.copytree(cache, os.path.join(data, ".cache"))
    game = Game(picture, data)
    try:
        game.settled_menu(1.0)
        row = {"picture": picture, "start": game.peak()}
        for step in ("fresh", "saved"):
            game.clear_peak()
            visit(game, category, picture, step)
            row[step] = game.peak()
            row[step + "-highest"] = game.highest
        row["life"] = max(row["start"], row["fresh"], row["saved"])
        return row
    finally:
        game.close()
        shutil.rmtree(os.path.join(work, picture), ignore_errors=True)


def main():
    parse_options()
    started = time.time()
    # the first start builds every picture's cache entry; its peak is a figure of its own
    first = Game("first-start", os.path.join(work, "first", "data"))
    try:
        first.settled_menu(3.0)
        time.sleep(2)
        first_peak = first.peak()
    finally:
        first.close()
    cache = os.path.join(work, "first", "data", ".cache")
    if not os.path.isdir(cache):
        sys.exit("the first start left no picture cache")

    rows, failures, lock = {}, [], threading.Lock()
    queue = list(catalogue)

    def worker():
        while True:
            with lock:
                if not queue:
                    return
                category, picture = queue.pop(0)
            try:
                try:
                    row = measure(category, picture, cache)
                except RuntimeError as e:  # a display that ended under it, a press lost on a busy machine: once more
                    with lock:
                        print(f"  {picture}: again after {e}", flush=True)
                    row = measure(category, picture, cache)
                with lock:
                    rows[picture] = row
                    print(f"  {picture}: life peak {mib(row['life']):.1f} MiB", flush=True)
            except Exception as e:  # one picture's failure is reported, the others still measured
                with lock:
                    failures.append(f"{picture}: {e}")
                    print(f"  {picture}: FAILED {e}", flush=True)

    threads = [threading.Thread(target=worker) for _ in range(max(1, opt.jobs))]
    for t in threads:
        t.start()
    for t in threads:
        t.join()

    lines = [f"first start (the picture cache built): peak {mib(first_peak):.1f} MiB",
             "",
             f"{'picture':<26} {'start':>7} {'fresh':>7} {'saved':>7} {'life':>7}   (VmHWM, MiB)"]
    for _, picture in catalogue:
        if picture in rows:
            r = rows[picture]
            lines.append(f"{picture:<26} {mib(r['start']):7.1f} {mib(r['fresh']):7.1f} {mib(r['saved']):7.1f} {mib(r['life']):7.1f}")
    lines += ["", "at the highest sample of each visit (a status line a few times a second; the peak itself may fall between):",
              f"{'picture':<26} {'visit':<6} {'rss':>7} {'managed':>8} {'gpu':>7} {'c-heap':>7} {'c-free':>7}   (MiB)"]
    for _, picture in catalogue:
        for step in ("fresh", "saved"):
            h = rows.get(picture, {}).get(step + "-highest")
            if h:
                lines.append(f"{picture:<26} {step:<6} {h['rss-mib']:7.1f} {float(h['managed-mib']):8.1f} {float(h['gpu-mib']):7.1f} {float(h['native-mib']):7.1f} {float(h['native-free-mib']):7.1f}")
    if rows:
        top = max(rows.values(), key=lambda r: r["life"])
        lines.append(f"largest: {top['picture']} {mib(top['life']):.1f} MiB over {len(rows)} pictures in {time.time() - started:.0f} s")
    over = [r for r in rows.values() if opt.limit_mib is not None and mib(r["life"]) >= opt.limit_mib]
    lines += [f"OVER {opt.limit_mib:g} MiB: {r['picture']} {mib(r['life']):.1f}" for r in over]
    lines += ["FAILED " + f for f in failures]
    text = "\n".join(lines)
    print(text)
    open(os.path.join(opt.out, "peaks.txt"), "w").write(text + "\n")
    shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if over or failures else 0)


if __name__ == "__main__":
    main()
