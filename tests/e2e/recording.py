#!/usr/bin/env python3
"""What a recording of the game's sound holds: its peak, full-scale samples and gaps in the music.

    python3 recording.py FILE.wav [--gap-ms 2] [--floor 0.001] [--full 0.99] [--pilot LEVEL] [--pulse-log FILE]

FILE is what parec writes (float32 or 16-bit PCM, any channels). The music is never this quiet on its own (its
quietest 3 ms still reach 0.03 of full scale before the mix's gains), so a stretch below the floor between its first
and last sound is the music starving. Prints one line of figures, then one line per gap; exits 1 when a sample
reaches full scale or the music has a gap, 2 when the file cannot be read.

On a busy machine two other things leave silence in a recording, and neither is the music starving:
- the sound server itself running late (every stream falls silent). The stream that keeps the sink running plays a
  faint constant (--pilot, far below the floor): a quiet stretch without it is the server's, and is no gap.
- the game's sound thread running late (its whole stream falls silent and the server logs an underrun). With
  --pulse-log (the server's log at -vvvv with --log-time), a gap within 0.3 s of an underrun of a
  stream other than "keep-alive" is the machine's.
Those are named as such and do not fail the check; on a quiet machine there are none and every gap counts.
"""
import array, re, struct, sys

NEAR_UNDERRUN = 0.3


def read(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"RIFF" or data[8:12] != b"WAVE":
        raise ValueError("not a WAV file")
    pos, fmt, samples = 12, None, None
    while pos + 8 <= len(data):
        tag, size = data[pos:pos + 4], struct.unpack_from("<I", data, pos + 4)[0]
        body = data[pos + 8:pos + 8 + size] if tag != b"data" or size not in (0, 0xFFFFFFFF) else data[pos + 8:]
        if tag == b"fmt ":
            code, channels, rate = struct.unpack_from("<HHI", body)
            bits = struct.unpack_from("<H", body, 14)[0]
            if code == 0xFFFE:  # extensible: the real code leads the sub-format
                code = struct.unpack_from("<H", body, 24)[0]
            fmt = (code, channels, rate, bits)
        elif tag == b"data":
            samples = body
            break
        pos += 8 + size + (size & 1)
    if fmt is None or samples is None:
        raise ValueError("no format or no data")
    code, channels, rate, bits = fmt
    if code == 3 and bits == 32:
        a = array.array("f"); scale = 1.0
    elif code == 1 and bits == 16:
        a = array.array("h"); scale = 32768.0
    else:
        raise ValueError(f"format {code}/{bits} bits is not read here")
    whole = len(samples) - len(samples) % (a.itemsize * channels)
    a.frombytes(samples[:whole])
    return a, scale, channels, rate


def underruns(log_path):
    """When the game's stream ran dry, in seconds after the keep-alive stream was made (the pilot's first sample)."""
    stamp = re.compile(r"^\(\s*([0-9.]+)\|")
    made = re.compile(r"sink-input\.c: Created input \d+ \"([^\"]*)\"")
    start, times = None, []
    with open(log_path, encoding="utf-8", errors="replace") as f:
        for line in f:
            m = stamp.match(line)
            if not m:
                continue
            t = float(m.group(1))
            c = made.search(line)
            if start is None and c and c.group(1) == "keep-alive":
                start = t
            u = re.search(r"[Uu]nderrun (?:of|on) '([^']*)'", line)
            if u and u.group(1) != "keep-alive":
                times.append(t)
    if start is None:
        return []
    return [t - start for t in times]


def main(argv):
    args = {"--gap-ms": 2.0, "--floor": 0.001, "--full": 0.99, "--pilot": 0.0}
    path, pulse_log = None, None
    i = 1
    while i < len(argv):
        if argv[i] in args:
            args[argv[i]] = float(argv[i + 1]); i += 2
        elif argv[i] == "--pulse-log":
            pulse_log = argv[i + 1]; i += 2
        else:
            path = argv[i]; i += 1
    try:
        a, scale, channels, rate = read(path)
        starved = underruns(pulse_log) if pulse_log else []
    except (OSError, ValueError, struct.error) as e:
        print(f"cannot read {path}: {e}")
        return 2
    floor, full, pilot = args["--floor"] * scale, args["--full"] * scale, args["--pilot"] * scale
    frames = max(1, rate // 1000)                   # about 1 ms
    window = frames * channels
    ms = frames * 1000 / rate
    peaks = []
    for start in range(0, len(a) - window + 1, window):
        w = a[start:start + window]
        peaks.append(max(max(w), -min(w)))
    loud = [k for k, p in enumerate(peaks) if p >= floor]
    peak = max(peaks) / scale if peaks else 0.0
    at_full = sum(1 for p in peaks if p >= full)
    seconds = len(a) / channels / rate
    if not loud:
        print(f"{seconds:.2f} s recorded and all of it silent")
        return 1
    first, last = loud[0], loud[-1]
    # A quiet millisecond that still carries the pilot is the game's stream carrying no music; one without it is the
    # server's silence, which belongs to no gap of the music.
    gaps, server, run = [], 0, 0
    for k in range(first, last + 2):
        quiet = k <= last and peaks[k] < floor
        if quiet and pilot > 0 and peaks[k] < pilot / 2:
            server += 1
            quiet = False
        if quiet:
            run += 1
            continue
        if run * ms >= args["--gap-ms"]:
            gaps.append((k - run, run))
        run = 0
    import math
    db = 20 * math.log10(peak) if peak > 0 else -math.inf

    def at(k):
        return k * ms / 1000

    # The recording keeps wall time from the pilot's first sample, which is where its stream was made.
    onset = next((i for i, x in enumerate(a) if abs(x) >= pilot / 2), 0) / channels / rate if pilot > 0 else 0.0

    def late_thread(gap):
        return any(abs(u - (at(gap[0]) - onset)) <= NEAR_UNDERRUN for u in starved)

    excused = [g for g in gaps if late_thread(g)]
    print(f"{seconds:.2f} s recorded, sound from {at(first):.3f} s to {at(last):.3f} s; peak {peak:.4f} ({db:.2f} dBFS); "
          f"{at_full} ms with a sample at full scale (>= {args['--full']}); {len(gaps) - len(excused)} gap(s) in the music"
          + (f"; {len(excused)} more while the game's stream ran dry ({len(starved)} underrun(s))" if excused else "")
          + (f"; {server * ms:.0f} ms of the server's own silence" if server else ""))
    for gap in gaps:
        reason = " (the game's stream ran dry then: the machine, not the music)" if gap in excused else ""
        print(f"gap at {at(gap[0]):.3f} s: {gap[1] * ms:.0f} ms{reason}")
    return 1 if len(gaps) > len(excused) or at_full else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
