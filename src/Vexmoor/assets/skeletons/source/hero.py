"""Hero: a hooded assassin in teal and charcoal with a gold scarf and two short blades."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tone, OUTLINE

P = dict(thigh=0.26, shin=0.26, ankle=0.07, torso=0.39, head=(0.03, 0.13), upper=0.2, fore=0.19,
         armF=(-80, -35), armB=(-100, -60), legx=(0.045, -0.04), shoulderdx=(0.02, -0.04), starsy=0.32)


def blade(r, slot, att, hand, angle, length=0.26, skin=None):
    a = math.radians(angle)
    d = (math.cos(a), math.sin(a))
    n = (-d[1], d[0])
    hx, hy = hand
    g0 = (hx - d[0] * 0.05, hy - d[1] * 0.05)
    # grip, guard, then the blade tapering to a point
    r.poly(slot, att, capsule(g0, (hx + d[0] * 0.04, hy + d[1] * 0.04), 0.022, 0.022), fill='leather', lw=0.02, skin=skin)
    gx, gy = hx + d[0] * 0.05, hy + d[1] * 0.05
    r.poly(slot, att, [(gx + n[0] * 0.06, gy + n[1] * 0.06), (gx + d[0] * 0.03 + n[0] * 0.05, gy + d[1] * 0.03 + n[1] * 0.05),
                       (gx + d[0] * 0.03 - n[0] * 0.05, gy + d[1] * 0.03 - n[1] * 0.05), (gx - n[0] * 0.06, gy - n[1] * 0.06)],
           fill='gold', lw=0.02, skin=skin)
    b0 = (gx + d[0] * 0.03, gy + d[1] * 0.03)
    tipx, tipy = b0[0] + d[0] * length, b0[1] + d[1] * length
    pts = [(b0[0] + n[0] * 0.032, b0[1] + n[1] * 0.032), (b0[0] + d[0] * length * 0.7 + n[0] * 0.03, b0[1] + d[1] * length * 0.7 + n[1] * 0.03),
           (tipx, tipy), (b0[0] - n[0] * 0.028, b0[1] - n[1] * 0.028)]
    r.part(slot, att, pts, 'steel', shadow=0.45, hi=0.3, skin=skin, lw=0.022)


def make():
    r = Rig('Hero')
    r.pal(teal='#1F8C8C', tealB='#18706F', char='#2F303A', charB='#25252E', gold='#E8A928', skin='#E7B48A',
          leather='#5B4433', steel='#C8D4DC', face='#1A1822', eye='#B8FFF4', boot='#3A2E2A')
    j = H.build(r, P)
    # back to front
    hx, hy = j['hip']
    nx, ny = j['neck']
    r.bone('scarf1', 'torso', nx - 0.08, ny + 0.01, 195, 0.2)
    r.bone('scarf2', 'scarf1', *r.tip('scarf1'), 200, 0.18)
    r.slot('tail2', 'scarf2', 'tail')
    r.slot('tail1', 'scarf1', 'tail')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm'); r.slot('bladeB', 'handB', 'blade')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'hood')
    r.slot('scarf', 'torso', 'wrap')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm'); r.slot('bladeF', 'handF', 'blade')
    r.slot('fx', 'stars')

    # scarf tails flowing behind
    s0, s1 = (r.bones['scarf1']['wx'], r.bones['scarf1']['wy']), r.tip('scarf1')
    s2 = r.tip('scarf2')
    r.part('tail1', 'tail', [(s0[0] + 0.03, s0[1] + 0.04), (s1[0], s1[1] + 0.035), (s1[0] - 0.01, s1[1] - 0.04), (s0[0] + 0.03, s0[1] - 0.04)], 'gold')
    r.part('tail2', 'tail', [(s1[0] + 0.02, s1[1] + 0.03), (s2[0] - 0.02, s2[1] + 0.03), (s2[0] + 0.04, s2[1] - 0.005), (s2[0] - 0.03, s2[1] - 0.05), (s1[0] + 0.02, s1[1] - 0.035)], 'gold')

    # legs: charcoal trousers, boots
    for leg, tone_ in (('B', 'charB'), ('F', 'char')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.07, 0.055, tone_)
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.04), 0.055, 0.045, tone_)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.055, ay + 0.1), (ax + 0.05, ay + 0.1), (ax + 0.06, ay + 0.02), (ax + 0.15, ay - 0.01),
                                     (ax + 0.15, ay - 0.07), (ax - 0.065, ay - 0.07)], 'boot' if leg == 'F' else 'charB')
    # arms
    for arm, sleeve in (('B', 'tealB'), ('F', 'teal')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.055, 0.045, sleeve)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.045, 0.04, 'char' if arm == 'F' else 'charB')
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.042, 'char' if arm == 'F' else 'charB')
    blade(r, 'bladeB', 'blade', j['armB'][2], 10)
    blade(r, 'bladeF', 'blade', j['armF'][2], -20)

    # torso: tunic with a skirt, belt and strap
    r.part('torso', 'body', [(hx - 0.13, hy - 0.16), (hx + 0.15, hy - 0.15), (hx + 0.13, hy + 0.05), (nx + 0.12, ny - 0.1),
                             (nx + 0.08, ny + 0.02), (nx - 0.1, ny + 0.02), (nx - 0.14, ny - 0.12), (hx - 0.12, hy + 0.05)], 'teal')
    r.part('torso', 'body', [(hx - 0.125, hy - 0.02), (hx + 0.135, hy - 0.02), (hx + 0.135, hy + 0.05), (hx - 0.125, hy + 0.05)], 'char', shadow=0.3, hi=0.0)
    r.flat('torso', 'body', [(hx + 0.0, hy - 0.02), (hx + 0.05, hy - 0.02), (hx + 0.05, hy + 0.05), (hx + 0.0, hy + 0.05)], 'gold', lw=0.016)
    r.flat('torso', 'body', [(nx + 0.07, ny - 0.02), (nx + 0.11, ny - 0.06), (hx - 0.08, hy + 0.06), (hx - 0.12, hy + 0.1)], 'leather', lw=0.016)

    # head: hood with a point falling back, dark face, one glowing eye, scarf over the mouth
    cx, cy = j['headc']
    hood = [(cx + 0.16, cy + 0.02), (cx + 0.13, cy + 0.13), (cx + 0.03, cy + 0.21), (cx - 0.09, cy + 0.2), (cx - 0.2, cy + 0.13),
            (cx - 0.27, cy + 0.05), (cx - 0.17, cy + 0.06), (cx - 0.15, cy - 0.06), (cx - 0.12, cy - 0.15), (cx + 0.1, cy - 0.15), (cx + 0.17, cy - 0.07)]
    r.part('head', 'hood', hood, 'teal', shadow=0.35, hi=0.18)
    r.poly('head', 'hood', circle_pts(cx + 0.07, cy - 0.015, 0.085, 0.1, n=18), fill='face', outline=None)
    r.poly('head', 'hood', circle_pts(cx + 0.1, cy + 0.005, 0.026, 0.016, n=10, rotation=-10), fill='eye', outline=None)
    # the hood rim over the face opening
    r.line('head', 'hood', [(cx + 0.15, cy - 0.08), (cx + 0.16, cy + 0.03), (cx + 0.12, cy + 0.11), (cx + 0.04, cy + 0.14)], color=OUTLINE, width=0.024)
    r.part('scarf', 'wrap', [(nx - 0.13, ny - 0.04), (nx + 0.15, ny - 0.03), (nx + 0.17, ny + 0.09), (cx + 0.05, cy - 0.02),
                             (nx - 0.1, ny + 0.08)], 'gold', shadow=0.4, hi=0.2)
    H.stars(r)

    # --- clips
    def flutter(c, dur, amp=10):
        c.rot('scarf1', [(0, 0), (dur / 2, -amp), (dur, 0)])
        c.rot('scarf2', [(0, amp), (dur / 2, -amp * 0.5), (dur, amp)])

    H.idle(r, P, dur=0.6, drop=0.04, arm=8, breathe=3, extra=lambda c, d: flutter(c, d, 8))
    H.walk(r, P, dur=0.5, swing=28, arm=18, lean=-10, knee=55, extra=lambda c, d: (flutter(c, d, 14), c.rot('scarf1', [(0, -10), (d / 2, -22), (d, -10)])))

    # throw: wind the front arm back over the shoulder, release at the top of the arc
    a = r.clip('Attack', 0.5)
    th, kn = H.crouch_angles(0.05, P['thigh'], P['shin'])
    a.rot('uarmF', [(0, 0), (0.16, -150), (0.24, -235, 'linear'), (0.32, -300), (0.5, -360)])
    a.rot('farmF', [(0, 0), (0.16, -40), (0.24, 10), (0.32, 20), (0.5, 0)])
    a.rot('torso', [(0, 0), (0.16, 12), (0.26, -16), (0.5, 0)])
    a.rot('head', [(0, 0), (0.16, -6), (0.26, 8), (0.5, 0)])
    a.rot('uarmB', [(0, 0), (0.16, 40), (0.26, -20), (0.5, 0)])
    a.move('hip', [(0, 0, 0), (0.16, -0.03, -0.03), (0.26, 0.04, -0.05), (0.5, 0, 0)])
    a.rot('thighF', [(0, 0), (0.16, 10), (0.26, th + 10), (0.5, 0)])
    a.rot('shinF', [(0, 0), (0.26, kn), (0.5, 0)])
    a.rot('thighB', [(0, 0), (0.26, -14), (0.5, 0)])
    a.attach('bladeF', [(0, 'blade'), (0.24, None), (0.42, 'blade')])
    flutter(a, 0.5, 14)
    a.event(0.24, 'Attack_Start').event(0.5, 'AniEnd_Attack')

    # dash slash with both blades
    d = r.clip('AttackAdd', 0.36)
    d.rot('uarmF', [(0, 0), (0.08, -120), (0.16, 40, 'linear'), (0.36, 0)])
    d.rot('farmF', [(0, 0), (0.08, -30), (0.16, 30), (0.36, 0)])
    d.rot('uarmB', [(0, 0), (0.1, -90), (0.2, 50), (0.36, 0)])
    d.rot('torso', [(0, 0), (0.08, 8), (0.16, -18), (0.36, 0)])
    d.move('hip', [(0, 0, 0), (0.16, 0.05, -0.04), (0.36, 0, 0)])
    d.event(0.16, 'Attack_Start').event(0.36, 'AniEnd_Attack')

    H.stun(r, P, extra=lambda c, d_: flutter(c, d_, 6))
    H.death(r, P, dur=0.9, fade=False, lie=0.2)
    return r


if __name__ == '__main__':
    make().write('../Hero.json')
