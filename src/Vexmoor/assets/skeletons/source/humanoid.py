"""A two-legged rig shared by most units, and clips built on its bone names."""
import math
from rig import Rig, capsule, circle_pts, crouch_angles, OUTLINE

STAR = '#FFD647'


def build(r, P):
    """P: thigh, shin, ankle (height of the ankle), torso, hipx, head (centre offset from the neck), shoulder
    (fraction of the torso), armF/armB (upper, fore angles), upper, fore, legF/legB x offsets."""
    ankle = P.get('ankle', 0.06)
    hip_y = ankle + P['thigh'] + P['shin']
    hx = P.get('hipx', 0.0)
    r.bone('root', None, 0, 0)
    r.bone('hip', 'root', hx, hip_y)
    lean = P.get('lean', 0.0)
    neck = r.bone('torso', 'hip', hx, hip_y, 90 + lean, P['torso'])
    hd = P.get('head', (0.0, 0.12))
    r.bone('head', 'torso', neck[0] + hd[0], neck[1] + hd[1], 0)
    r.bone('stars', 'head', neck[0] + hd[0], neck[1] + hd[1] + P.get('starsy', 0.3), 0)
    sh = P.get('shoulder', 0.9)
    ta = math.radians(90 + lean)
    sx, sy = hx + math.cos(ta) * P['torso'] * sh, hip_y + math.sin(ta) * P['torso'] * sh
    fa, fb = P.get('armF', (-90, -90))
    ba, bb = P.get('armB', (-90, -90))
    dF, dB = P.get('shoulderdx', (0.02, -0.03))
    j = {}
    j['armF'] = r.chain(['uarmF', 'farmF'], 'torso', (sx + dF, sy), [fa, fb], [P['upper'], P['fore']])
    r.bone('handF', 'farmF', j['armF'][2][0], j['armF'][2][1], fb, 0)
    j['armB'] = r.chain(['uarmB', 'farmB'], 'torso', (sx + dB, sy), [ba, bb], [P['upper'], P['fore']])
    r.bone('handB', 'farmB', j['armB'][2][0], j['armB'][2][1], bb, 0)
    lf, lb = P.get('legx', (0.05, -0.05))
    la = P.get('legangle', (-90, -90, -90, -90))
    j['legF'] = r.chain(['thighF', 'shinF'], 'hip', (hx + lf, hip_y), [la[0], la[1]], [P['thigh'], P['shin']])
    j['legB'] = r.chain(['thighB', 'shinB'], 'hip', (hx + lb, hip_y), [la[2], la[3]], [P['thigh'], P['shin']])
    j['neck'] = neck
    j['headc'] = (neck[0] + hd[0], neck[1] + hd[1])
    j['hip'] = (hx, hip_y)
    j['shoulder'] = (sx, sy)
    return j


def stars(r, slot='fx'):
    c = r.bones['stars']
    cx, cy = c['wx'], c['wy']
    for i in range(3):
        a = i * 2 * math.pi / 3
        x, y = cx + math.cos(a) * 0.2, cy + math.sin(a) * 0.06
        pts = []
        for k in range(10):
            rr = 0.075 if k % 2 == 0 else 0.032
            aa = math.pi / 2 + k * math.pi / 5
            pts.append((x + math.cos(aa) * rr, y + math.sin(aa) * rr))
        r.poly(slot, 'stars', pts, fill=STAR, lw=0.018)


def limb(r, slot, att, p0, p1, r0, r1, key, **kw):
    r.part(slot, att, capsule(p0, p1, r0, r1), key, **kw)


# --- clips ----------------------------------------------------------------------------------------
def legs_crouch(c, P, t, drop, curve='smooth'):
    th, kn = crouch_angles(drop, P['thigh'], P['shin'])
    return th, kn


def idle(r, P, dur=0.8, drop=0.03, arm=6, breathe=2.5, extra=None):
    c = r.clip('Idle', dur)
    th, kn = crouch_angles(drop, P['thigh'], P['shin'])
    h = dur / 2
    c.move('hip', [(0, 0, 0), (h, 0, -drop), (dur, 0, 0)])
    for leg in 'FB':
        c.rot('thigh' + leg, [(0, 0), (h, th), (dur, 0)])
        c.rot('shin' + leg, [(0, 0), (h, kn), (dur, 0)])
    c.rot('torso', [(0, 0), (h, -breathe), (dur, 0)])
    c.rot('head', [(0, 0), (h, breathe * 0.8), (dur, 0)])
    c.rot('uarmF', [(0, 0), (h, arm), (dur, 0)])
    c.rot('farmF', [(0, 0), (h, arm * 1.2), (dur, 0)])
    c.rot('uarmB', [(0, 0), (h, -arm * 0.7), (dur, 0)])
    c.rot('farmB', [(0, 0), (h, arm), (dur, 0)])
    if extra:
        extra(c, dur)
    return c


def walk(r, P, name='Move', dur=0.6, swing=26, arm=22, lean=-6, bob=None, knee=48, extra=None):
    c = r.clip(name, dur)
    L = P['thigh'] + P['shin']
    contact = L * (1 - math.cos(math.radians(swing)))
    q = dur / 4
    bob = bob if bob is not None else 0.012
    c.move('hip', [(0, 0, -contact), (q, 0, bob), (2 * q, 0, -contact), (3 * q, 0, bob), (dur, 0, -contact)])
    c.rot('torso', [(0, lean), (q, lean - 2), (2 * q, lean), (3 * q, lean - 2), (dur, lean)])
    c.rot('head', [(0, -lean * 0.6), (dur, -lean * 0.6)])
    c.rot('thighF', [(0, swing), (q, 0), (2 * q, -swing), (3 * q, 0), (dur, swing)])
    c.rot('shinF', [(0, 0), (q, -8), (2 * q, -6), (3 * q, -knee), (dur, 0)])
    c.rot('thighB', [(0, -swing), (q, 0), (2 * q, swing), (3 * q, 0), (dur, -swing)])
    c.rot('shinB', [(0, -6), (q, -knee), (2 * q, 0), (3 * q, -8), (dur, -6)])
    c.rot('uarmF', [(0, -arm), (2 * q, arm), (dur, -arm)])
    c.rot('farmF', [(0, 6), (2 * q, 20), (dur, 6)])
    c.rot('uarmB', [(0, arm), (2 * q, -arm), (dur, arm)])
    c.rot('farmB', [(0, 20), (2 * q, 6), (dur, 20)])
    if extra:
        extra(c, dur)
    return c


def stun(r, P, dur=0.6, extra=None):
    c = r.clip('Stun', dur)
    th, kn = crouch_angles(0.05, P['thigh'], P['shin'])
    h = dur / 2
    c.move('hip', [(0, -0.02, -0.05), (h, -0.04, -0.05), (dur, -0.02, -0.05)])
    for leg in 'FB':
        c.rot('thigh' + leg, [(0, th), (dur, th)])
        c.rot('shin' + leg, [(0, kn), (dur, kn)])
    c.rot('torso', [(0, 10), (h, 16), (dur, 10)])
    c.rot('head', [(0, -12), (h, 14), (dur, -12)])
    c.rot('uarmF', [(0, -10), (h, -18), (dur, -10)])
    c.rot('uarmB', [(0, 12), (h, 20), (dur, 12)])
    c.rot('farmF', [(0, 10), (dur, 10)])
    c.rot('stars', [(0, 0, 'linear'), (dur, -360, 'linear')])
    c.attach('fx', [(0, 'stars')])
    if extra:
        extra(c, dur)
    return c


def death(r, P, dur=1.0, fade=True, lie=0.12, extra=None):
    c = r.clip('Death', dur)
    c.rot('root', [(0, 0), (0.18, 8), (0.55, 88, 'linear'), (0.62, 84), (0.7, 87), (dur, 87)])
    c.move('root', [(0, 0, 0), (0.18, -0.08, 0), (0.55, -0.18, lie), (dur, -0.18, lie)])
    c.rot('head', [(0, 0), (0.18, 20), (0.55, -10), (0.62, 8), (dur, 0)])
    c.rot('uarmF', [(0, 0), (0.18, 40), (0.55, 110), (0.65, 95), (dur, 95)])
    c.rot('uarmB', [(0, 0), (0.18, -30), (0.55, 70), (dur, 70)])
    c.rot('thighF', [(0, 0), (0.3, 30), (0.6, 10), (dur, 10)])
    c.rot('shinF', [(0, 0), (0.3, -40), (0.6, -10), (dur, -10)])
    c.rot('thighB', [(0, 0), (0.3, 10), (dur, 0)])
    if fade:
        c.fade_all(dur * 0.7, dur)
    if extra:
        extra(c, dur)
    return c
