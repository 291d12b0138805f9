"""Skeletone: a rattling skeleton with a rusty sword."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.26, shin=0.26, ankle=0.06, torso=0.41, lean=-4, head=(0.04, 0.13), upper=0.19, fore=0.18,
         armF=(-70, -10), armB=(-105, -75), legx=(0.05, -0.05), shoulderdx=(0.03, -0.05), starsy=0.3)


def make():
    r = Rig('Skeletone')
    r.pal(bone='#E3DAC0', boneB='#BFB59B', rust='#9A5A36', steel='#8F8C82', cloth='#5A4A6A', trim='#54465F',
          glow='#8FD16A', socket='#1C1820', hilt='#4A3A2C')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.slot('aura', 'hip', 'aura')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'skull')
    r.bone('sword', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('sword', 'sword', 'sword')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    for leg, k in (('B', 'boneB'), ('F', 'bone')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.035, 0.03, k, hi=0)
        H.limb(r, 'shin' + leg, 'leg', knee, ankle, 0.03, 0.028, k, hi=0)
        r.circle('shin' + leg, 'leg', knee[0], knee[1], 0.045, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.05, ay + 0.03), (ax + 0.03, ay + 0.03), (ax + 0.13, ay - 0.02), (ax + 0.13, ay - 0.06), (ax - 0.05, ay - 0.06)], k, hi=0)
    for arm, k in (('B', 'boneB'), ('F', 'bone')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.03, 0.026, k, hi=0)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.026, 0.024, k, hi=0)
        r.circle('uarm' + arm, 'arm', sh_[0], sh_[1], 0.045, k)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.035, k)

    # spine, pelvis, ribcage, a tattered loincloth
    r.part('torso', 'body', capsule((hx, hy), (nx, ny), 0.03, 0.03), 'boneB', hi=0)
    r.part('torso', 'body', [(hx - 0.1, hy - 0.14), (hx + 0.13, hy - 0.12), (hx + 0.1, hy + 0.01), (hx - 0.1, hy + 0.01),
                             (hx - 0.07, hy - 0.05), (hx - 0.04, hy - 0.16), (hx - 0.02, hy - 0.07), (hx + 0.03, hy - 0.17), (hx + 0.06, hy - 0.06)], 'cloth')
    r.part('torso', 'body', circle_pts(hx, hy + 0.02, 0.1, 0.05, n=14), 'bone', hi=0)
    cage = [(nx + 0.13, ny - 0.08), (nx + 0.1, ny - 0.25), (nx - 0.02, ny - 0.3), (nx - 0.13, ny - 0.24), (nx - 0.14, ny - 0.06), (nx - 0.02, ny + 0.0)]
    r.part('torso', 'body', cage, 'bone', shadow=0.45)
    for k in range(3):
        y = ny - 0.07 - k * 0.07
        r.line('torso', 'body', [(nx - 0.12 + k * 0.01, y), (nx + 0.11 - k * 0.015, y - 0.015)], color='socket', width=0.02)

    # skull with dark sockets and a dim glow, a separate jaw
    r.part('head', 'skull', [(cx + 0.07, cy - 0.1), (cx + 0.12, cy - 0.08), (cx + 0.12, cy - 0.03), (cx + 0.0, cy - 0.03), (cx - 0.05, cy - 0.08)], 'boneB', hi=0)
    r.part('head', 'skull', circle_pts(cx, cy + 0.03, 0.13, 0.12, n=20), 'bone', hi=0.2)
    r.poly('head', 'skull', circle_pts(cx + 0.07, cy + 0.02, 0.035, 0.04, n=12), fill='socket', outline=None)
    r.circle('head', 'skull', cx + 0.075, cy + 0.015, 0.013, 'glow', outline=None)
    r.poly('head', 'skull', [(cx + 0.11, cy - 0.02), (cx + 0.135, cy - 0.035), (cx + 0.115, cy - 0.05)], fill='socket', outline=None)
    for k in range(3):
        r.line('head', 'skull', [(cx + 0.03 + k * 0.03, cy - 0.035), (cx + 0.03 + k * 0.03, cy - 0.075)], color='socket', width=0.012)

    # rusty sword with a notched blade
    wx, wy = j['armF'][2]
    a = math.radians(40)
    d = (math.cos(a), math.sin(a))
    n = (-d[1], d[0])
    r.part('sword', 'sword', capsule((wx - d[0] * 0.06, wy - d[1] * 0.06), (wx + d[0] * 0.05, wy + d[1] * 0.05), 0.022, 0.022), 'hilt', hi=0)
    g = (wx + d[0] * 0.06, wy + d[1] * 0.06)
    r.flat('sword', 'sword', [(g[0] + n[0] * 0.07, g[1] + n[1] * 0.07), (g[0] + n[0] * 0.07 + d[0] * 0.03, g[1] + n[1] * 0.07 + d[1] * 0.03),
                              (g[0] - n[0] * 0.07 + d[0] * 0.03, g[1] - n[1] * 0.07 + d[1] * 0.03), (g[0] - n[0] * 0.07, g[1] - n[1] * 0.07)], 'rust', lw=0.018)
    L = 0.5
    b0 = (g[0] + d[0] * 0.03, g[1] + d[1] * 0.03)
    pt = lambda t, s: (b0[0] + d[0] * L * t + n[0] * s, b0[1] + d[1] * L * t + n[1] * s)
    blade = [pt(0, 0.04), pt(0.45, 0.04), pt(0.5, 0.02), pt(0.55, 0.04), pt(0.85, 0.035), pt(1.0, 0.0), pt(0.8, -0.035), pt(0.3, -0.04), pt(0.25, -0.02), pt(0.2, -0.04), pt(0, -0.04)]
    r.part('sword', 'sword', blade, 'steel', hi=0.25)
    r.poly('sword', 'sword', [pt(0.5, 0.02), pt(0.7, 0.03), pt(0.62, -0.01)], fill='rust', outline=None)
    r.poly('sword', 'sword', [pt(0.1, -0.035), pt(0.3, -0.035), pt(0.2, 0.0)], fill='rust', outline=None)
    H.stars(r)

    tiers(r, {'bone': '#B9AE92', 'boneB': '#978D74', 'cloth': '#3A2F45', 'rust': '#6E3A22'},
          trim='#7A6A86', glow='#7CFF4A', aura=('aura', (hx, hy + 0.15), 0.45, 0.75))

    def rattle(c, dur, n=4, amp=4):
        keys = [(dur * i / n, amp if i % 2 else -amp) for i in range(n + 1)]
        c.rot('head', keys, curve='linear')

    H.idle(r, P, dur=0.8, drop=0.025, arm=7, breathe=2, extra=lambda c, d: rattle(c, d))
    H.walk(r, P, dur=0.6, swing=24, arm=20, lean=-5, knee=45, extra=lambda c, d: rattle(c, d, 6, 6))
    at = r.clip('Attack', 0.65)
    at.rot('uarmF', [(0, 0), (0.25, -140), (0.35, -280, 'linear'), (0.45, -290), (0.65, -360)])
    at.rot('farmF', [(0, 0), (0.25, -30), (0.35, 10), (0.65, 0)])
    at.rot('torso', [(0, 0), (0.25, 12), (0.35, -14), (0.65, 0)])
    at.rot('uarmB', [(0, 0), (0.25, 30), (0.35, -25), (0.65, 0)])
    at.move('hip', [(0, 0, 0), (0.25, -0.03, 0), (0.35, 0.05, -0.03), (0.65, 0, 0)])
    at.event(0.35, 'Attack_Start').event(0.65, 'AniEnd_Attack')
    H.stun(r, P, extra=lambda c, d: rattle(c, d, 6, 10))
    H.death(r, P, dur=0.8, lie=0.1)
    return r


if __name__ == '__main__':
    make().write('../Skeletone.json')
