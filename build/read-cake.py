#!/usr/bin/env python3
"""Reads a Crumbwick cake file by the rules of docs/cake-format.md (written from that page and the
replay format it points to), and prints its manifest and members. Exit code 0 when the file keeps
every rule, 1 (with the broken rule) when it does not, 2 on a usage mistake."""
import gzip, hashlib, io, json, re, struct, sys, zipfile

CAPS = {"cake.json": 64 << 10, "level.json": 1 << 20, "replay.cwreplay": 16 << 20, "photo.png": 4 << 20}
MAX_FILE, MAX_TOTAL, MAX_MEMBERS = 20 << 20, 18 << 20, 8


class Broken(Exception):
    pass


def inflate(archive, info, cap):
    """The member's bytes, counted while inflating (the archive's own sizes are not trusted)."""
    out = bytearray()
    with archive.open(info) as stream:
        while chunk := stream.read(65536):
            out += chunk
            if len(out) > cap:
                raise Broken(f"{info.filename} unpacks to more than {cap} bytes")
    return bytes(out)


def end_record(data):
    at = data.rfind(b"PK\x05\x06", max(0, len(data) - 22 - 0xFFFF))
    if at < 0 or at + 22 > len(data):
        raise Broken("no zip end record")
    members, size = struct.unpack_from("<HI", data, at + 10)
    if members > MAX_MEMBERS or size > 64 << 10:
        raise Broken(f"the directory lists {members} members ({size} bytes)")


def strip_comments(text):
    """The level text without // and /* */ comments outside strings, and without trailing commas."""
    out, i, in_string = [], 0, False
    while i < len(text):
        c = text[i]
        if in_string:
            out.append(c)
            if c == "\\":
                out.append(text[i + 1]); i += 1
            elif c == '"':
                in_string = False
        elif c == '"':
            in_string = True; out.append(c)
        elif text.startswith("//", i):
            i = text.find("\n", i); i = len(text) if i < 0 else i; continue
        elif text.startswith("/*", i):
            i = text.index("*/", i) + 2; continue
        else:
            out.append(c)
        i += 1
    return re.sub(r",(\s*[}\]])", r"\1", "".join(out))


def read_string(r):
    """A .NET BinaryWriter string: a 7-bit-encoded byte count, then UTF-8."""
    n, shift = 0, 0
    while True:
        b = r.read(1)[0]
        n |= (b & 0x7F) << shift
        shift += 7
        if b < 0x80:
            break
    if n > 4096:
        raise Broken("a replay text over 4096 bytes")
    return r.read(n).decode("utf-8")


def read_frame(r, version):
    """A frame: time step, flags, pointer x and y; with flag 64 (version 3) the nozzle's direction and pipe byte."""
    _, flags, _, _ = struct.unpack("<fBff", r.read(13))
    if flags >= (128 if version >= 3 else 64):
        raise Broken("a replay frame with unknown flags")
    if flags & 64:
        r.read(8 + 1)


def read_replay(data):
    if data[:8] != b"CRUMBRPL":
        raise Broken("the replay has no CRUMBRPL magic")
    version, length = struct.unpack_from("<Hi", data, 8)
    if version not in (1, 2, 3):
        raise Broken(f"replay format {version}")
    if length < 0 or len(data) != 14 + length + 32:
        raise Broken("the replay's length does not match its payload")
    payload = data[14:14 + length]
    if hashlib.sha256(payload).digest() != data[14 + length:]:
        raise Broken("the replay's checksum does not match")
    r = io.BytesIO(gzip.decompress(payload))
    replay = {"version": version, "game": read_string(r), "levelFile": read_string(r), "levelHash": read_string(r), "scenario": read_string(r)}
    replay["level"], replay["seed"] = struct.unpack("<ii", r.read(8))
    r.read(8 + 4 + 12)  # physics phase, time scale, screen width, height and density
    if version >= 3:
        r.read(4 + 4 + 1)  # key speed, hold delay, pipe key toggles
    read_frame(r, version)  # the registering frame
    r.read(1)               # the pointer held before it
    replay["recordedAt"], = struct.unpack("<q", r.read(8))
    replay["stars"], replay["good"], replay["goodTotal"], replay["bad"] = struct.unpack("<4i", r.read(16))
    replay["frames"], = struct.unpack("<i", r.read(4))
    return replay


def read_cake(path):
    with open(path, "rb") as f:
        data = f.read(MAX_FILE + 1)
    if len(data) > MAX_FILE:
        raise Broken("the file is larger than 20 MB")
    end_record(data)
    archive = zipfile.ZipFile(io.BytesIO(data))
    members, total = {}, 0
    for info in archive.infolist():
        name = info.filename
        if name not in CAPS:
            raise Broken(f"a member {name!r} that a cake does not have")
        if name in members:
            raise Broken(f"{name} twice")
        mode = (info.external_attr >> 16) & 0o170000
        if mode not in (0, 0o100000):
            raise Broken(f"{name} is a link or a folder")
        members[name] = inflate(archive, info, CAPS[name])
        total += len(members[name])
        if total > MAX_TOTAL:
            raise Broken("the members unpack to more than 18 MB")
    for name in ("cake.json", "level.json"):
        if name not in members:
            raise Broken(f"no {name}")
    manifest = json.loads(members["cake.json"].decode("utf-8"))
    if not isinstance(manifest, dict) or not 1 <= manifest.get("format", 0) <= 1:
        raise Broken("the manifest is not of format 1")
    if manifest.get("stars") not in (0, 1, 2, 3):
        raise Broken("stars outside 0...3")
    text = members["level.json"].decode("utf-8").removeprefix("\ufeff")
    level = json.loads(strip_comments(text))
    print(f"manifest: title={manifest.get('title')!r} maker={manifest.get('maker')!r} game={manifest.get('gameVersion')!r} stars={manifest['stars']} date={manifest.get('date')}")
    print(f"level.json: {len(members['level.json'])} bytes, name={level['name']!r} title={level.get('title')!r} stages={len(level['stages'])} sha256={hashlib.sha256(text.encode('utf-8')).hexdigest()}")
    if "replay.cwreplay" in members:
        replay = read_replay(members["replay.cwreplay"])
        if replay["levelHash"] != hashlib.sha256(text.encode("utf-8")).hexdigest() or replay["scenario"] != level["name"]:
            raise Broken("the replay is of another level")
        if replay["stars"] != manifest["stars"]:
            raise Broken("the manifest's stars are not the replay's")
        print(f"replay.cwreplay: {len(members['replay.cwreplay'])} bytes, format {replay['version']}, "
              f"level={replay['level'] + 1} scenario={replay['scenario']} stars={replay['stars']} good={replay['good']}/{replay['goodTotal']} bad={replay['bad']}, {replay['frames']} frames")
    if "photo.png" in members:
        png = members["photo.png"]
        if png[:8] != b"\x89PNG\r\n\x1a\n" or png[12:16] != b"IHDR":
            raise Broken("the photo is not a PNG")
        width, height, depth, colour = struct.unpack(">IIBB", png[16:26])
        if width > 2048 or height > 2048:
            raise Broken("the photo is larger than 2048 pixels a side")
        print(f"photo.png: {len(png)} bytes, {width} x {height}, {depth}-bit, colour type {colour}")


def main():
    if len(sys.argv) != 2:
        print("usage: read-cake.py FILE.cake", file=sys.stderr)
        return 2
    try:
        read_cake(sys.argv[1])
    except (Broken, zipfile.BadZipFile, ValueError, KeyError, IndexError, struct.error, EOFError, OSError, gzip.BadGzipFile) as e:
        print(f"{sys.argv[1]}: not a good cake: {e}", file=sys.stderr)
        return 1
    print("ok: the file keeps every rule of docs/cake-format.md")
    return 0


if __name__ == "__main__":
    sys.exit(main())
