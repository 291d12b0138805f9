"""Boss_Tauren: a bull-headed brute with a great axe; charges (MoveStart, Run, MoveEnd) and stamps waves."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, OUTLINE

P = dict(thigh=0.3, shin=0.28, ankle=0.08, torso=0.55, lean=-10, head=(0.14, 0.1), upper=0.28, fore=0.26,
         armF=(-60, -10), armB=(-95, -40), legx=(0.08, -0.08), shoulderdx=(0.06, -0.08), starsy=0.42)


def make():
    r = Rig('Boss_Tauren')
    r.scale = 1.65
    r.pal(fur='#7A4A2E', furB='#603A24', hide='#3E2C24', horn='#E9DEC4', iron='#8F98A0', wood='#5E3F26', ring='#FFD647',
          snout='#B27A5A', cloth='#7A2E2E', eye='#FF5A2A', hoof='#2C2422', strap='#2E2420')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'head')
    r.bone('axe', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('axe', 'axe', 'axe')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    for leg, k in (('B', 'furB'), ('F', 'fur')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.12, 0.095, k)
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.03), 0.09, 0.07, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.08, ay + 0.06), (ax + 0.1, ay + 0.06), (ax + 0.13, ay - 0.08), (ax - 0.09, ay - 0.08)], 'hoof', hi=0.15)
    for arm, k in (('B', 'furB'), ('F', 'fur')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.11, 0.09, k)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.09, 0.075, k)
        r.part('farm' + arm, 'arm', capsule((el[0] * 0.5 + wr[0] * 0.5, el[1] * 0.5 + wr[1] * 0.5), wr, 0.095, 0.09), 'hide', hi=0.1)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.08, k)
    # barrel chest, a loincloth, a strap with a ring
    body = [(hx - 0.22, hy - 0.05), (hx + 0.22, hy - 0.06), (nx + 0.3, ny - 0.22), (nx + 0.2, ny + 0.06), (nx - 0.05, ny + 0.12),
            (nx - 0.3, ny - 0.02), (hx - 0.26, hy + 0.2)]
    r.part('torso', 'body', body, 'fur', shadow=0.42)
    r.part('torso', 'body', [(hx - 0.22, hy - 0.28), (hx + 0.24, hy - 0.28), (hx + 0.22, hy + 0.04), (hx - 0.22, hy + 0.05)], 'cloth')
    r.flat('torso', 'body', [(hx - 0.23, hy - 0.0), (hx + 0.23, hy - 0.01), (hx + 0.23, hy + 0.06), (hx - 0.23, hy + 0.07)], 'strap', lw=0.022)
    r.line('torso', 'body', [(nx + 0.18, ny - 0.04), (hx - 0.1, hy + 0.1)], color='strap', width=0.06)
    r.circle('torso', 'body', nx + 0.02, ny - 0.25, 0.04, 'iron', lw=0.02)
    # bull head: horns, a broad snout with a ring, a red eye
    r.part('head', 'head', [(cx - 0.05, cy + 0.12), (cx - 0.2, cy + 0.2), (cx - 0.26, cy + 0.36), (cx - 0.14, cy + 0.26), (cx + 0.02, cy + 0.16)], 'horn', hi=0.2)
    head = [(cx + 0.12, cy + 0.14), (cx - 0.08, cy + 0.17), (cx - 0.17, cy + 0.04), (cx - 0.12, cy - 0.12), (cx + 0.08, cy - 0.16), (cx + 0.22, cy - 0.14),
            (cx + 0.27, cy - 0.03)]
    r.part('head', 'head', [(cx - 0.14, cy + 0.06), (cx - 0.3, cy + 0.08), (cx - 0.16, cy - 0.02)], 'furB', hi=0)
    r.part('head', 'head', head, 'fur')
    r.part('head', 'head', [(cx + 0.12, cy - 0.02), (cx + 0.28, cy - 0.02), (cx + 0.3, cy - 0.14), (cx + 0.1, cy - 0.17)], 'snout', hi=0.2)
    r.circle('head', 'head', cx + 0.24, cy - 0.07, 0.016, 'hoof', outline=None)
    r.poly('head', 'head', circle_pts(cx + 0.2, cy - 0.16, 0.035, 0.035, n=12), fill=None, outline='ring', lw=0.018)
    r.poly('head', 'head', circle_pts(cx + 0.09, cy + 0.06, 0.025, 0.016, n=10, rotation=-15), fill='eye', outline=None)
    r.part('head', 'head', [(cx + 0.02, cy + 0.13), (cx + 0.06, cy + 0.26), (cx + 0.2, cy + 0.38), (cx + 0.12, cy + 0.24), (cx + 0.1, cy + 0.13)], 'horn', hi=0.2)
    # great axe, two crescent blades
    wx, wy = j['armF'][2]
    a = math.radians(80)
    top = (wx + math.cos(a) * 0.75, wy + math.sin(a) * 0.75)
    r.part('axe', 'axe', capsule((wx - math.cos(a) * 0.3, wy - math.sin(a) * 0.3), top, 0.035, 0.035), 'wood', hi=0.2)
    tx, ty = top
    for side in (1, -1):
        bl = [(tx, ty + 0.12), (tx + side * 0.18, ty + 0.24), (tx + side * 0.32, ty + 0.08), (tx + side * 0.32, ty - 0.2), (tx + side * 0.18, ty - 0.3), (tx, ty - 0.16)]
        r.part('axe', 'axe', bl if side == 1 else list(reversed(bl)), 'iron', hi=0.25)
    r.circle('axe', 'axe', tx, ty - 0.02, 0.05, 'ring', lw=0.02)
    H.stars(r)

    th, kn = H.crouch_angles(0.08, P['thigh'], P['shin'])
    H.idle(r, P, dur=1.1, drop=0.03, arm=4, breathe=3)
    H.walk(r, P, dur=0.9, swing=22, arm=10, lean=-6, knee=40)
    run = H.walk(r, P, name='Run', dur=0.5, swing=34, arm=24, lean=-22, knee=70, bob=0.04)
    run.rot('head', [(0, -10), (0.5, -10)])
    ms = r.clip('MoveStart', 0.8)  # wind-up before the charge: head lowered, a hoof scrapes the ground
    ms.rot('torso', [(0, 0), (0.25, -25), (0.8, -25)])
    ms.rot('head', [(0, 0), (0.25, -20), (0.8, -20)])
    ms.move('hip', [(0, 0, 0), (0.25, -0.05, -0.08), (0.8, -0.05, -0.08)])
    ms.rot('thighB', [(0, th), (0.25, th), (0.8, th)])
    ms.rot('shinB', [(0, kn), (0.8, kn)])
    ms.rot('thighF', [(0, 0), (0.25, th + 20), (0.4, th - 10), (0.55, th + 20), (0.7, th - 10), (0.8, th)])
    ms.rot('shinF', [(0, 0), (0.25, kn - 20), (0.4, kn), (0.55, kn - 20), (0.8, kn)])
    ms.rot('uarmF', [(0, 0), (0.25, -20), (0.8, -20)])
    me = r.clip('MoveEnd', 0.7)  # the knock at the end of a charge: a shoulder slam
    me.rot('torso', [(0, -22), (0.15, -30), (0.25, -5), (0.7, 0)])
    me.move('hip', [(0, 0.0, -0.06), (0.15, 0.12, -0.08), (0.25, 0.2, -0.04), (0.7, 0, 0)])
    me.rot('uarmF', [(0, -20), (0.15, 40), (0.25, 70), (0.7, 0)])
    me.rot('uarmB', [(0, 0), (0.15, 40), (0.7, 0)])
    me.rot('head', [(0, -15), (0.25, 10), (0.7, 0)])
    me.event(0.25, 'Attack_Start').event(0.7, 'AniEnd_Attack')
    at = r.clip('Attack', 1.0)  # overhead slam; the slowed version sends the ground wave
    at.rot('uarmF', [(0, 0), (0.4, -150), (0.52, -300, 'linear'), (0.7, -300), (1.0, -360)])
    at.rot('farmF', [(0, 0), (0.4, -30), (0.52, 20), (1.0, 0)])
    at.rot('axe', [(0, 0), (0.4, 20), (0.52, -20), (1.0, 0)])
    at.rot('uarmB', [(0, 0), (0.4, -150), (0.52, -280, 'linear'), (0.7, -280), (1.0, -360)])
    at.rot('torso', [(0, 0), (0.4, 15), (0.52, -25), (0.7, -25), (1.0, 0)])
    at.move('hip', [(0, 0, 0), (0.4, -0.05, 0.03), (0.52, 0.08, -0.1), (0.7, 0.08, -0.1), (1.0, 0, 0)])
    for leg in 'FB':
        at.rot('thigh' + leg, [(0, 0), (0.52, th), (0.7, th), (1.0, 0)])
        at.rot('shin' + leg, [(0, 0), (0.52, kn), (0.7, kn), (1.0, 0)])
    at.event(0.52, 'Attack_Start').event(1.0, 'AniEnd_Attack')
    a4 = r.clip('Attack4', 0.9)  # a stamp: the front hoof rises and comes down
    a4.rot('thighF', [(0, 0), (0.35, 70), (0.45, 0, 'linear'), (0.9, 0)])
    a4.rot('shinF', [(0, 0), (0.35, -70), (0.45, 0, 'linear'), (0.9, 0)])
    a4.move('hip', [(0, 0, 0), (0.35, -0.04, 0.04), (0.45, 0.02, -0.05), (0.9, 0, 0)])
    a4.rot('torso', [(0, 0), (0.35, 12), (0.45, -12), (0.9, 0)])
    a4.rot('uarmB', [(0, 0), (0.35, 30), (0.45, -20), (0.9, 0)])
    a4.event(0.45, 'Attack_Start').event(0.9, 'AniEnd_Attack')
    H.stun(r, P)
    H.death(r, P, dur=1.3, lie=0.25)
    return r


if __name__ == '__main__':
    make().write('../Boss_Tauren.json')
