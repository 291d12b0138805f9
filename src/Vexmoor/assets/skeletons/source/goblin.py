"""Goblin: a small merchant goblin with a sack, for the bonus stages."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, OUTLINE

P = dict(thigh=0.15, shin=0.14, ankle=0.06, torso=0.26, lean=-5, head=(0.05, 0.16), upper=0.14, fore=0.13,
         armF=(-40, 10), armB=(-110, -80), legx=(0.04, -0.04), shoulderdx=(0.02, -0.04), starsy=0.35)


def make():
    r = Rig('Goblin')
    r.pal(skin='#7DB545', skinB='#65953A', vest='#8C4F2A', vestB='#703F22', cloth='#D8C59A', sack='#B48A55', sackB='#977244',
          gold='#FFD647', rope='#5B4433', eye='#1A1820', pants='#4B5A7A')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.bone('sack', 'torso', nx - 0.12, ny - 0.05, 0, 0)
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('sack', 'sack', 'sack')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'head')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.bone('coin', 'handF', j['armF'][2][0], j['armF'][2][1] + 0.04, 0, 0)
    r.slot('coin', 'coin', 'coin')
    r.slot('fx', 'stars')

    sx, sy = r.bones['sack']['wx'], r.bones['sack']['wy']
    r.part('sack', 'sack', circle_pts(sx - 0.06, sy - 0.02, 0.2, 0.23, n=22), 'sack', shadow=0.45)
    r.part('sack', 'sack', [(sx + 0.02, sy + 0.2), (sx + 0.08, sy + 0.3), (sx - 0.02, sy + 0.33), (sx - 0.06, sy + 0.2)], 'sackB', hi=0)
    r.line('sack', 'sack', [(sx - 0.08, sy + 0.19), (sx + 0.05, sy + 0.21)], color='rope', width=0.03)
    r.circle('sack', 'sack', sx - 0.1, sy - 0.05, 0.045, 'gold', lw=0.016)
    for leg, k in (('B', 'skinB'), ('F', 'skin')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.055, 0.045, 'pants')
        H.limb(r, 'shin' + leg, 'leg', knee, ankle, 0.04, 0.035, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.04, ay + 0.03), (ax + 0.04, ay + 0.03), (ax + 0.14, ay - 0.01), (ax + 0.15, ay + 0.03), (ax + 0.16, ay - 0.06), (ax - 0.05, ay - 0.06)], 'vestB')
    for arm, k in (('B', 'skinB'), ('F', 'skin')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.045, 0.04, 'cloth')
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.038, 0.034, k)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.04, k)
    r.part('torso', 'body', [(hx - 0.13, hy - 0.08), (hx + 0.15, hy - 0.08), (nx + 0.11, ny - 0.06), (nx + 0.05, ny + 0.03), (nx - 0.08, ny + 0.03), (nx - 0.12, ny - 0.06)], 'cloth')
    r.part('torso', 'body', [(hx - 0.12, hy - 0.06), (hx + 0.0, hy - 0.06), (nx - 0.0, ny + 0.02), (nx - 0.08, ny + 0.02), (nx - 0.11, ny - 0.06)], 'vest', hi=0.1)
    r.line('torso', 'body', [(nx + 0.07, ny + 0.0), (hx - 0.1, hy + 0.05)], color='rope', width=0.03)
    # big head: long ears swept back, a long nose, a wide grin
    r.part('head', 'head', [(cx - 0.1, cy + 0.05), (cx - 0.38, cy + 0.16), (cx - 0.12, cy - 0.04)], 'skinB', hi=0.15)
    head = circle_pts(cx, cy, 0.16, 0.15, n=20)
    r.part('head', 'head', head, 'skin', hi=0.2)
    r.part('head', 'head', [(cx + 0.12, cy + 0.02), (cx + 0.27, cy - 0.04), (cx + 0.24, cy - 0.07), (cx + 0.11, cy - 0.05)], 'skin', hi=0.25)
    r.circle('head', 'head', cx + 0.08, cy + 0.05, 0.032, '#FFFFFF', lw=0.014)
    r.circle('head', 'head', cx + 0.09, cy + 0.05, 0.014, 'eye', outline=None)
    r.line('head', 'head', [(cx + 0.02, cy - 0.07), (cx + 0.08, cy - 0.1), (cx + 0.13, cy - 0.08)], color=OUTLINE, width=0.018)
    r.part('head', 'head', [(cx - 0.13, cy + 0.08), (cx - 0.02, cy + 0.2), (cx + 0.12, cy + 0.12), (cx + 0.02, cy + 0.13)], 'vest', hi=0.2)
    wx, wy = j['armF'][2]
    r.circle('coin', 'coin', wx + 0.0, wy + 0.05, 0.05, 'gold', lw=0.016)
    r.line('coin', 'coin', [(wx - 0.0, wy + 0.025), (wx + 0.0, wy + 0.075)], color='#C98A1A', width=0.014)
    H.stars(r)

    H.idle(r, P, dur=0.7, drop=0.025, arm=10, breathe=4,
           extra=lambda c, d: c.rot('coin', [(0, 0), (d / 2, 25), (d, 0)]))
    hp = r.clip('Happy', 0.8)
    th, kn = H.crouch_angles(0.06, P['thigh'], P['shin'])
    hp.move('root', [(0, 0, 0), (0.15, 0, 0), (0.35, 0, 0.22), (0.55, 0, 0), (0.8, 0, 0)])
    hp.move('hip', [(0, 0, 0), (0.15, 0, -0.06), (0.3, 0, 0), (0.55, 0, -0.06), (0.8, 0, 0)])
    for leg in 'FB':
        hp.rot('thigh' + leg, [(0, 0), (0.15, th), (0.3, 0), (0.4, 20), (0.55, th), (0.8, 0)])
        hp.rot('shin' + leg, [(0, 0), (0.15, kn), (0.3, 0), (0.4, -40), (0.55, kn), (0.8, 0)])
    hp.rot('uarmF', [(0, 0), (0.3, 150), (0.55, 140), (0.8, 0)])
    hp.rot('uarmB', [(0, 0), (0.3, -150), (0.55, -140), (0.8, 0)])
    hp.rot('head', [(0, 0), (0.3, 12), (0.55, -6), (0.8, 0)])
    hp.rot('coin', [(0, 0), (0.35, -360, 'linear'), (0.8, -360)])
    H.walk(r, P, dur=0.45, swing=26, arm=20, lean=-6, knee=50)
    return r


if __name__ == '__main__':
    make().write('../Goblin.json')
