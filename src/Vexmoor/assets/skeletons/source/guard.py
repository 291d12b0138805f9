"""Guard: a heavy spearman in steel and blue with a tower shield."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.29, shin=0.28, ankle=0.08, torso=0.44, head=(0.03, 0.15), upper=0.22, fore=0.2,
         armF=(-60, -5), armB=(-110, 10), legx=(0.07, -0.07), shoulderdx=(0.05, -0.06), starsy=0.36)


def make():
    r = Rig('Guard')
    r.pal(steel='#A3AFBC', steelB='#7F8A97', blue='#2F5DA8', blueB='#25498A', trim='#8E9AA7', glow='#1B1E2A',
          leather='#5A4030', wood='#7A5534', plume='#C23B3B', face='#14121A')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    for n in ('aura', 'spear', 'uarmB', 'farmB', 'thighB', 'shinB', 'thighF', 'shinF', 'torso', 'head', 'uarmF', 'farmF', 'shield', 'fx'):
        pass
    r.slot('aura', 'hip', 'aura')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.bone('spear', 'handB', j['armB'][2][0], j['armB'][2][1], 0, 0)
    r.slot('spear', 'spear', 'spear')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'helm')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.bone('shield', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('shield', 'shield', 'shield')
    r.slot('fx', 'stars')

    # spear held level over the shield, pointing forward
    wx, wy = j['armB'][2]
    r.part('spear', 'spear', capsule((wx - 0.55, wy), (wx + 0.72, wy), 0.024, 0.022), 'wood', shadow=0.4, hi=0.2)
    tip = [(wx + 0.7, wy + 0.05), (wx + 0.93, wy), (wx + 0.7, wy - 0.05), (wx + 0.66, wy)]
    r.part('spear', 'spear', tip, 'steel', hi=0.3)
    r.flat('spear', 'spear', [(wx + 0.62, wy + 0.03), (wx + 0.67, wy + 0.03), (wx + 0.67, wy - 0.03), (wx + 0.62, wy - 0.03)], 'trim', lw=0.018)

    for leg, k in (('B', 'steelB'), ('F', 'steel')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.085, 0.07, 'blueB' if leg == 'B' else 'blue')
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.03), 0.075, 0.065, k)
        r.circle('shin' + leg, 'leg', knee[0] + 0.01, knee[1], 0.06, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.08, ay + 0.08), (ax + 0.07, ay + 0.08), (ax + 0.18, ay - 0.02), (ax + 0.18, ay - 0.08), (ax - 0.09, ay - 0.08)], k)

    for arm, k in (('B', 'steelB'), ('F', 'steel')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.07, 0.06, 'blueB' if arm == 'B' else 'blue')
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.06, 0.055, k)
        r.circle('uarm' + arm, 'arm', sh_[0], sh_[1] + 0.01, 0.095, k)  # pauldron
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.05, k)

    # torso: a steel breastplate over a blue surcoat
    r.part('torso', 'body', [(hx - 0.2, hy - 0.2), (hx + 0.22, hy - 0.2), (hx + 0.2, hy + 0.05), (nx + 0.2, ny - 0.08), (nx + 0.12, ny + 0.03),
                             (nx - 0.14, ny + 0.03), (nx - 0.2, ny - 0.1), (hx - 0.18, hy + 0.05)], 'blue')
    r.part('torso', 'body', [(hx - 0.15, hy + 0.02), (hx + 0.18, hy + 0.02), (nx + 0.18, ny - 0.08), (nx + 0.1, ny + 0.0), (nx - 0.12, ny + 0.0), (nx - 0.16, ny - 0.1)], 'steel', hi=0.22)
    r.flat('torso', 'body', [(hx - 0.16, hy - 0.02), (hx + 0.19, hy - 0.02), (hx + 0.19, hy + 0.04), (hx - 0.16, hy + 0.04)], 'trim', lw=0.02)
    r.flat('torso', 'body', [(hx - 0.19, hy - 0.2), (hx + 0.21, hy - 0.2), (hx + 0.21, hy - 0.16), (hx - 0.19, hy - 0.16)], 'trim', lw=0.018)

    # helmet with a visor slit and a plume crest
    r.part('head', 'helm', [(cx - 0.12, cy + 0.2), (cx - 0.02, cy + 0.3), (cx + 0.1, cy + 0.32), (cx + 0.05, cy + 0.2)], 'plume', hi=0.25)
    helm = circle_pts(cx, cy + 0.02, 0.15, 0.17, n=20)
    helm = [p for p in helm if p[1] > cy - 0.1] + [(cx + 0.16, cy - 0.13), (cx - 0.13, cy - 0.14)]
    r.part('head', 'helm', [(cx + 0.15, cy - 0.02), (cx + 0.12, cy + 0.12), (cx + 0.0, cy + 0.19), (cx - 0.12, cy + 0.14), (cx - 0.16, cy + 0.0),
                            (cx - 0.14, cy - 0.14), (cx + 0.17, cy - 0.14)], 'steel', hi=0.22)
    r.flat('head', 'helm', [(cx + 0.02, cy + 0.02), (cx + 0.16, cy + 0.02), (cx + 0.16, cy - 0.02), (cx + 0.02, cy - 0.02)], 'face', outline=False)
    r.circle('head', 'helm', cx + 0.11, cy + 0.0, 0.014, 'glow', outline=None)
    r.flat('head', 'helm', [(cx - 0.15, cy - 0.06), (cx + 0.17, cy - 0.06), (cx + 0.17, cy - 0.1), (cx - 0.15, cy - 0.1)], 'trim', lw=0.018)

    # tower shield carried in front
    sx, sy = j['armF'][2]
    sh = [(sx + 0.1, sy + 0.55), (sx + 0.2, sy + 0.52), (sx + 0.2, sy - 0.45), (sx + 0.1, sy - 0.55), (sx + 0.0, sy - 0.45), (sx + 0.0, sy + 0.5)]
    r.part('shield', 'shield', sh, 'blue', shadow=0.3, hi=0.1)
    r.line('shield', 'shield', [(sx + 0.1, sy + 0.54), (sx + 0.2, sy + 0.51), (sx + 0.2, sy - 0.44), (sx + 0.1, sy - 0.54)], color='trim', width=0.035)
    r.poly('shield', 'shield', [(sx + 0.1, sy + 0.13), (sx + 0.17, sy + 0.03), (sx + 0.1, sy - 0.1), (sx + 0.03, sy + 0.03)], fill='trim', lw=0.02)
    r.circle('shield', 'shield', sx + 0.1, sy + 0.03, 0.025, 'glow', outline=None)
    H.stars(r)

    tiers(r, {'steel': '#78838F', 'steelB': '#5E6772', 'blue': '#1F3C70', 'blueB': '#182F59', 'plume': '#8A2121'},
          trim='#D4AF37', glow='#5CF2FF', aura=('aura', (hx, hy + 0.15), 0.55, 0.85))

    # --- clips: slow and heavy
    H.idle(r, P, dur=1.2, drop=0.02, arm=3, breathe=1.5)
    H.walk(r, P, dur=0.9, swing=20, arm=5, lean=-4, knee=40)
    a = r.clip('Attack', 0.8)
    a.rot('uarmB', [(0, 0), (0.3, -15), (0.42, 40, 'linear'), (0.55, 40), (0.8, 0)])
    a.rot('farmB', [(0, 0), (0.3, 20), (0.42, -10, 'linear'), (0.55, -10), (0.8, 0)])
    a.move('spear', [(0, 0, 0), (0.3, -0.15, 0), (0.42, 0.2, 0, 'linear'), (0.55, 0.2, 0), (0.8, 0, 0)])
    a.rot('spear', [(0, 0), (0.3, -13), (0.42, -18, 'linear'), (0.55, -18), (0.8, 0)])
    a.rot('torso', [(0, 0), (0.3, 8), (0.42, -12), (0.8, 0)])
    a.move('hip', [(0, 0, 0), (0.3, -0.05, 0), (0.42, 0.08, -0.03), (0.8, 0, 0)])
    a.event(0.42, 'Attack_Start').event(0.8, 'AniEnd_Attack')
    d = r.clip('AttackAdd', 0.6)
    th, kn = H.crouch_angles(0.08, P['thigh'], P['shin'])
    d.move('hip', [(0, 0, 0), (0.2, -0.05, -0.08), (0.3, 0.25, -0.08, 'linear'), (0.6, 0, 0)])
    d.rot('thighF', [(0, 0), (0.2, th + 10), (0.3, th + 25), (0.6, 0)])
    d.rot('shinF', [(0, 0), (0.2, kn), (0.6, 0)])
    d.rot('thighB', [(0, 0), (0.3, -25), (0.6, 0)])
    d.rot('torso', [(0, 0), (0.2, 5), (0.3, -18), (0.6, 0)])
    d.move('spear', [(0, 0, 0), (0.2, -0.15, 0), (0.3, 0.35, 0, 'linear'), (0.6, 0, 0)])
    d.event(0.3, 'Attack_Start').event(0.6, 'AniEnd_Attack')
    H.stun(r, P)
    H.death(r, P, dur=1.0, lie=0.2)
    return r


if __name__ == '__main__':
    make().write('../Guard.json')
