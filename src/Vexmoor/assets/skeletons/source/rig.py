"""Skeleton authoring helpers: bones and shapes are written in skeleton space as they look in the rest
pose (feet on y = 0, facing right); this module converts them into the bone-local form of the file format."""
import json, math, colorsys

OUTLINE = '#15121C'
OW = 0.028          # outline width in world units (about 2.7 px at 96 px per unit)
LIGHT = (0.42, 0.91)  # light from above and a little in front


def hex_rgb(h):
    h = h.lstrip('#')
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))


def rgb_hex(c):
    return '#' + ''.join('%02X' % max(0, min(255, round(v * 255))) for v in c)


def shade_of(h, k=0.70, hue_shift=0.03):
    r, g, b = hex_rgb(h)
    hh, l, s = colorsys.rgb_to_hls(r, g, b)
    hh = (hh + hue_shift) % 1.0 if s > 0.05 else hh
    return rgb_hex(colorsys.hls_to_rgb(hh, l * k, min(1, s * 1.05)))


def hi_of(h, k=0.32):
    r, g, b = hex_rgb(h)
    return rgb_hex((r + (1 - r) * k, g + (1 - g) * k, b + (1 - b) * k))


def tone(h, k):
    """Lighter (k > 0) or darker (k < 0) version of a colour."""
    r, g, b = hex_rgb(h)
    if k >= 0:
        return rgb_hex((r + (1 - r) * k, g + (1 - g) * k, b + (1 - b) * k))
    return rgb_hex((r * (1 + k), g * (1 + k), b * (1 + k)))


# --- geometry -----------------------------------------------------------------------------------
def rot(p, a):
    c, s = math.cos(a), math.sin(a)
    return (p[0] * c - p[1] * s, p[0] * s + p[1] * c)


def circle_pts(cx, cy, rx, ry=None, n=20, a0=0.0, rotation=0.0):
    ry = rx if ry is None else ry
    out = []
    for i in range(n):
        a = a0 + i * 2 * math.pi / n
        x, y = math.cos(a) * rx, math.sin(a) * ry
        x, y = rot((x, y), math.radians(rotation))
        out.append((cx + x, cy + y))
    return out


def capsule(p0, p1, r0, r1, n=7):
    """A tapered limb from p0 (radius r0) to p1 (radius r1), counter-clockwise."""
    dx, dy = p1[0] - p0[0], p1[1] - p0[1]
    a = math.atan2(dy, dx)
    pts = []
    for i in range(n + 1):  # end cap around p1
        t = a - math.pi / 2 + i * math.pi / n
        pts.append((p1[0] + math.cos(t) * r1, p1[1] + math.sin(t) * r1))
    for i in range(n + 1):  # start cap around p0
        t = a + math.pi / 2 + i * math.pi / n
        pts.append((p0[0] + math.cos(t) * r0, p0[1] + math.sin(t) * r0))
    return pts


def clip_half(poly, n, d):
    """Keeps the part of poly where dot(p, n) >= d (Sutherland-Hodgman against one plane)."""
    out = []
    m = len(poly)
    for i in range(m):
        a, b = poly[i], poly[(i + 1) % m]
        da = a[0] * n[0] + a[1] * n[1] - d
        db = b[0] * n[0] + b[1] * n[1] - d
        if da >= 0:
            out.append(a)
        if (da >= 0) != (db >= 0):
            t = da / (da - db)
            out.append((a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t))
    return dedupe(out)


def dedupe(pts):
    out = []
    for p in pts:
        if not out or abs(p[0] - out[-1][0]) + abs(p[1] - out[-1][1]) > 1e-4:
            out.append(p)
    while len(out) > 1 and abs(out[0][0] - out[-1][0]) + abs(out[0][1] - out[-1][1]) <= 1e-4:
        out.pop()
    return out


def area(poly):
    s = 0.0
    for i in range(len(poly)):
        a, b = poly[i], poly[(i + 1) % len(poly)]
        s += a[0] * b[1] - b[0] * a[1]
    return s / 2


def centroid(poly):
    return (sum(p[0] for p in poly) / len(poly), sum(p[1] for p in poly) / len(poly))


def shrink(poly, k, about=None):
    c = about or centroid(poly)
    return [(c[0] + (p[0] - c[0]) * k, c[1] + (p[1] - c[1]) * k) for p in poly]


def mirror_x(poly, x0=0.0):
    return [(2 * x0 - p[0], p[1]) for p in reversed(poly)]


def translate(poly, dx, dy):
    return [(p[0] + dx, p[1] + dy) for p in poly]


# --- the rig ------------------------------------------------------------------------------------
class Rig:
    def __init__(self, name):
        self.name = name
        self.bones = {}      # name -> dict(parent, wx, wy, wa, length)
        self.bone_order = []
        self.slots = []      # dicts
        self.default = {}    # slot -> {att: [shapes]}
        self.skins = {}      # name -> {"recolor": {}, "attachments": {}}
        self.anims = {}
        self.palette = {}
        self.scale = 1.0      # root scale for big units; outlines are thinned to keep their pixel width

    # bones in skeleton space: position and angle (degrees) of the rest pose
    def bone(self, name, parent, x, y, angle=0.0, length=0.0):
        assert name not in self.bones, name
        assert parent is None or parent in self.bones, parent
        self.bones[name] = dict(parent=parent, wx=x, wy=y, wa=angle, length=length)
        self.bone_order.append(name)
        return self.tip(name) if length else (x, y)

    def tip(self, name):
        b = self.bones[name]
        a = math.radians(b['wa'])
        return (b['wx'] + math.cos(a) * b['length'], b['wy'] + math.sin(a) * b['length'])

    def chain(self, names, parent, start, angles, lengths):
        p = start
        prev = parent
        joints = [p]
        for n, a, l in zip(names, angles, lengths):
            p = self.bone(n, prev, p[0], p[1], a, l)
            joints.append(p)
            prev = n
        return joints

    def to_local(self, bone, p):
        b = self.bones[bone]
        x, y = p[0] - b['wx'], p[1] - b['wy']
        return rot((x, y), -math.radians(b['wa']))

    # colours: palette keys give a base, a shadow and a highlight tone
    def pal(self, **kw):
        self.palette.update(kw)

    def col(self, key):
        return self.palette.get(key, key)

    # slots and attachments
    def slot(self, name, bone, attachment=None, color=None):
        s = dict(name=name, bone=bone)
        if attachment:
            s['attachment'] = attachment
        if color:
            s['color'] = color
        self.slots.append(s)
        self.default.setdefault(name, {})
        return name

    def _shapes(self, slot, att, skin=None):
        if skin is None:
            return self.default.setdefault(slot, {}).setdefault(att, [])
        sk = self.skins.setdefault(skin, {})
        return sk.setdefault('attachments', {}).setdefault(slot, {}).setdefault(att, [])

    def _bone_of(self, slot):
        for s in self.slots:
            if s['name'] == slot:
                return s['bone']
        raise KeyError(slot)

    def poly(self, slot, att, pts, fill=None, outline=OUTLINE, lw=OW, skin=None):
        bone = self._bone_of(slot)
        loc = [self.to_local(bone, p) for p in dedupe(pts)]
        if len(loc) < 3:
            return
        sh = {'type': 'polygon', 'points': [round(v, 4) for p in loc for v in p]}
        if fill:
            sh['fill'] = self.col(fill)
        if outline:
            sh['outline'] = self.col(outline)
            sh['lineWidth'] = round(lw / self.scale, 4)
        self._shapes(slot, att, skin).append(sh)

    def line(self, slot, att, pts, color=OUTLINE, width=OW, skin=None):
        bone = self._bone_of(slot)
        loc = [self.to_local(bone, p) for p in pts]
        self._shapes(slot, att, skin).append({'type': 'line', 'points': [round(v, 4) for p in loc for v in p],
                                              'outline': self.col(color), 'lineWidth': round(width / self.scale, 4)})

    def circle(self, slot, att, x, y, r, fill, outline=OUTLINE, lw=OW, skin=None):
        bone = self._bone_of(slot)
        lx, ly = self.to_local(bone, (x, y))
        sh = {'type': 'circle', 'x': round(lx, 4), 'y': round(ly, 4), 'radius': r, 'fill': self.col(fill)}
        if outline:
            sh['outline'] = outline
            sh['lineWidth'] = round(lw / self.scale, 4)
        self._shapes(slot, att, skin).append(sh)

    def part(self, slot, att, pts, key, shadow=0.38, hi=0.16, light=LIGHT, skin=None, outline=True, lw=OW):
        """A shaded piece: base fill, shadow band away from the light, a highlight band, then the outline on top."""
        base = self.col(key)
        pts = dedupe(pts)
        if area(pts) < 0:
            pts = list(reversed(pts))
        self.poly(slot, att, pts, fill=base, outline=None, skin=skin)
        proj = [p[0] * light[0] + p[1] * light[1] for p in pts]
        lo, hi_ = min(proj), max(proj)
        rng = hi_ - lo
        if shadow > 0:
            sp = clip_half(pts, (-light[0], -light[1]), -(lo + shadow * rng))
            if len(sp) >= 3:
                self.poly(slot, att, sp, fill=shade_of(base), outline=None, skin=skin)
        if hi > 0:
            hp = clip_half(pts, light, hi_ - hi * rng)
            if len(hp) >= 3:
                c = centroid(hp)
                hp = shrink(hp, 0.72, c)
                hp = translate(hp, -light[0] * rng * 0.03, -light[1] * rng * 0.03)
                self.poly(slot, att, hp, fill=hi_of(base), outline=None, skin=skin)
        if outline:
            self.poly(slot, att, pts, fill=None, outline=OUTLINE, lw=lw, skin=skin)

    def flat(self, slot, att, pts, key, skin=None, outline=True, lw=OW):
        self.poly(slot, att, pts, fill=key, outline=OUTLINE if outline else None, lw=lw, skin=skin)

    # skins
    def recolor_skin(self, name, changes, attachments=None):
        """changes: palette key -> new base colour; the shadow and highlight tones follow."""
        rc = {}
        for key, new in changes.items():
            old = self.col(key)
            rc[old] = new
            rc[shade_of(old)] = shade_of(new)
            rc[hi_of(old)] = hi_of(new)
        sk = self.skins.setdefault(name, {})
        sk['recolor'] = {**sk.get('recolor', {}), **rc}
        return sk

    # clips
    def clip(self, name, duration=None):
        c = self.anims.setdefault(name, {})
        if duration is not None:
            c['duration'] = round(duration, 4)
        return Clip(self, c)

    def write(self, path):
        bones = []
        for n in self.bone_order:
            b = self.bones[n]
            e = {'name': n}
            if b['parent']:
                e['parent'] = b['parent']
                p = self.bones[b['parent']]
                lx, ly = rot((b['wx'] - p['wx'], b['wy'] - p['wy']), -math.radians(p['wa']))
                la = b['wa'] - p['wa']
            else:
                lx, ly, la = b['wx'], b['wy'], b['wa']
                if self.scale != 1.0:
                    e['scaleX'] = e['scaleY'] = self.scale
            if abs(lx) > 1e-6: e['x'] = round(lx, 4)
            if abs(ly) > 1e-6: e['y'] = round(ly, 4)
            if abs(la) > 1e-6: e['rotation'] = round(la, 3)
            if b['length']: e['length'] = round(b['length'], 4)
            bones.append(e)
        skins = {'default': {k: v for k, v in self.default.items() if v}}
        # units are created wearing "01"; a skeleton without tiers still answers to it
        skins['01'] = {}
        for name, sk in self.skins.items():
            skins[name] = sk
        for s in self.slots:
            if 'attachment' in s:
                assert any(s['attachment'] in (sk.get(s['name'], {}) if n == 'default' else sk.get('attachments', {}).get(s['name'], {}))
                           for n, sk in skins.items()), (self.name, s)
        doc = {'name': self.name, 'bones': bones, 'slots': self.slots, 'skins': skins, 'animations': self.anims}
        with open(path, 'w') as f:
            json.dump(doc, f, separators=(',', ':'))
            f.write('\n')


class Clip:
    def __init__(self, rig, d):
        self.rig, self.d = rig, d

    def _bone(self, bone, kind):
        assert bone in self.rig.bones, bone
        tl = self.d.setdefault('bones', {}).setdefault(bone, {})
        tl[kind] = []  # keying a property again replaces its keys
        return tl[kind]

    @staticmethod
    def _curve(k, c):
        if c and c != 'linear':
            k['curve'] = c
        return k

    def rot(self, bone, keys, curve='smooth'):
        tl = self._bone(bone, 'rotate')
        for k in keys:
            t, v = k[0], k[1]
            c = k[2] if len(k) > 2 else curve
            tl.append(self._curve({'time': round(t, 4), 'value': round(v, 3)}, c))
        return self

    def move(self, bone, keys, curve='smooth'):
        tl = self._bone(bone, 'translate')
        for k in keys:
            t, x, y = k[0], k[1], k[2]
            c = k[3] if len(k) > 3 else curve
            tl.append(self._curve({'time': round(t, 4), 'x': round(x, 4), 'y': round(y, 4)}, c))
        return self

    def scale(self, bone, keys, curve='smooth'):
        tl = self._bone(bone, 'scale')
        for k in keys:
            t, x, y = k[0], k[1], k[2]
            c = k[3] if len(k) > 3 else curve
            tl.append(self._curve({'time': round(t, 4), 'x': round(x, 4), 'y': round(y, 4)}, c))
        return self

    def attach(self, slot, keys):
        tl = self.d.setdefault('slots', {}).setdefault(slot, {})
        tl['attachment'] = []
        tl = tl['attachment']
        for t, n in keys:
            tl.append({'time': round(t, 4), 'name': n})
        return self

    def color(self, slot, keys, curve='linear'):
        tl = self.d.setdefault('slots', {}).setdefault(slot, {})
        tl['color'] = []
        tl = tl['color']
        for k in keys:
            c = k[2] if len(k) > 2 else curve
            tl.append(self._curve({'time': round(k[0], 4), 'color': k[1]}, c))
        return self

    def event(self, t, name):
        ev = self.d.setdefault('events', [])
        ev.append({'time': round(t, 4), 'name': name})
        ev.sort(key=lambda e: e['time'])
        return self

    def fade_all(self, t0, t1):
        for s in self.rig.slots:
            self.color(s['name'], [(t0, '#FFFFFFFF'), (t1, '#FFFFFF00')])
        return self


def crouch_angles(drop, thigh, shin):
    """Thigh and knee angles (degrees) that lower the hip by `drop` while the foot stays put."""
    L = thigh + shin
    c = max(-1.0, min(1.0, (L - drop) / L))
    th = math.degrees(math.acos(c))
    return th, -2 * th


def tiers(r, darker, trim, glow, aura=None, glow3=None):
    """Skins "01" (plain, the default pictures), "02" (veteran: darker, trimmed) and "03" (elite: darker with a
    glowing accent). darker: palette key -> darker base; trim: the veteran trim colour; glow: the elite accent.
    aura: (slot, centre, rx, ry) of a soft glow drawn behind an elite."""
    r.skins['01'] = {}
    r.recolor_skin('02', {**darker, 'trim': trim})
    sk = r.recolor_skin('03', {**darker, 'trim': glow, 'glow': glow3 or glow})
    if aura:
        slot, (cx, cy), rx, ry = aura
        for k, a in ((1.0, '38'), (0.72, '40'), (0.45, '48')):
            r.poly(slot, 'aura', circle_pts(cx, cy, rx * k, ry * k, n=24), fill=glow + a, outline=None, skin='03')
