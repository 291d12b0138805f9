"""TrollArcher: a hunched troll with a crude bow; lobs its arrows."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.24, shin=0.23, ankle=0.08, torso=0.44, lean=-28, head=(0.12, 0.02), upper=0.27, fore=0.25,
         armF=(-5, 15), armB=(-60, 150), legx=(0.07, -0.07), shoulderdx=(0.03, -0.06), starsy=0.3)


def make():
    r = Rig('TrollArcher')
    r.pal(skin='#6E9384', skinB='#587668', hide='#7A5A3A', hideB='#62482E', wood='#7B5A36', string='#D8CFB8',
          trim='#6A5036', glow='#1C1A16', hair='#3B3530', tusk='#E6DCC0', feather='#B84A3A', stone='#8A8F92')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.slot('aura', 'hip', 'aura')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'head')
    r.bone('bow', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('bow', 'bow', 'bow')
    r.bone('arrow', 'handB', j['armB'][2][0], j['armB'][2][1], 0, 0)
    r.slot('arrow', 'arrow', 'arrow')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    for leg, k in (('B', 'skinB'), ('F', 'skin')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.09, 0.075, k)
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.03), 0.075, 0.06, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.08, ay + 0.04), (ax + 0.06, ay + 0.05), (ax + 0.2, ay - 0.03), (ax + 0.2, ay - 0.08), (ax - 0.09, ay - 0.08)], k)
    for arm, k in (('B', 'skinB'), ('F', 'skin')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.08, 0.065, k)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.065, 0.06, k)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.065, k)

    # hunched back with a hide wrap and a quiver
    body = [(hx - 0.16, hy - 0.1), (hx + 0.18, hy - 0.1), (nx + 0.16, ny - 0.1), (nx + 0.1, ny + 0.08), (nx - 0.1, ny + 0.16),
            (hx - 0.2, hy + 0.32), (hx - 0.22, hy + 0.1)]
    r.part('torso', 'body', [(nx - 0.12, ny + 0.0), (nx - 0.02, ny + 0.2), (hx - 0.12, hy + 0.2), (hx - 0.2, hy + 0.12)], 'hideB', hi=0.1)
    for k in range(3):
        r.line('torso', 'body', [(nx - 0.06 + k * 0.03, ny + 0.12 + k * 0.01), (nx - 0.1 + k * 0.03, ny + 0.26 + k * 0.01)], color='wood', width=0.02)
        r.poly('torso', 'body', [(nx - 0.12 + k * 0.03, ny + 0.25), (nx - 0.07 + k * 0.03, ny + 0.27), (nx - 0.1 + k * 0.03, ny + 0.31)], fill='feather', lw=0.014)
    r.part('torso', 'body', body, 'skin')
    r.part('torso', 'body', [(hx - 0.19, hy - 0.22), (hx + 0.19, hy - 0.22), (hx + 0.18, hy + 0.04), (hx - 0.2, hy + 0.05)], 'hide')
    r.flat('torso', 'body', [(hx - 0.2, hy + 0.0), (hx + 0.19, hy - 0.01), (hx + 0.19, hy + 0.05), (hx - 0.2, hy + 0.06)], 'trim', lw=0.02)
    # head: low and forward, big nose, small eyes, a tuft
    head = [(cx + 0.1, cy - 0.12), (cx + 0.15, cy + 0.0), (cx + 0.1, cy + 0.12), (cx - 0.05, cy + 0.15), (cx - 0.15, cy + 0.05), (cx - 0.1, cy - 0.1)]
    r.part('head', 'head', [(cx - 0.08, cy + 0.12), (cx - 0.12, cy + 0.24), (cx + 0.0, cy + 0.22), (cx + 0.02, cy + 0.14)], 'hair', hi=0.1)
    r.part('head', 'head', [(cx - 0.1, cy + 0.05), (cx - 0.22, cy + 0.1), (cx - 0.12, cy - 0.02)], 'skinB', hi=0)
    r.part('head', 'head', head, 'skin')
    r.part('head', 'head', [(cx + 0.12, cy + 0.04), (cx + 0.25, cy - 0.04), (cx + 0.22, cy - 0.09), (cx + 0.12, cy - 0.06)], 'skin', hi=0.25)
    r.circle('head', 'head', cx + 0.08, cy + 0.05, 0.02, 'glow', outline=None)
    r.poly('head', 'head', [(cx + 0.06, cy - 0.1), (cx + 0.08, cy - 0.04), (cx + 0.1, cy - 0.1)], fill='tusk', lw=0.012)
    # crude bow: a bent stick with a string; the back hand holds an arrow on the string
    bx, by = j['armF'][2]
    pts_o, pts_i = [], []
    for i in range(9):
        t = -1 + i / 4
        pts_o.append((bx + 0.16 * (1 - t * t) + 0.02, by + 0.42 * t))
        pts_i.append((bx + 0.16 * (1 - t * t) - 0.025, by + 0.4 * t))
    r.part('bow', 'bow', pts_o + list(reversed(pts_i)), 'wood', hi=0.25)
    r.line('bow', 'bow', [(bx - 0.02, by + 0.41), (bx - 0.02, by - 0.41)], color='string', width=0.014)
    r.flat('bow', 'bow', [(bx + 0.1, by + 0.06), (bx + 0.21, by + 0.06), (bx + 0.21, by - 0.06), (bx + 0.1, by - 0.06)], 'trim', lw=0.018)
    ax_, ay_ = j['armB'][2]
    r.line('arrow', 'arrow', [(ax_ - 0.02, ay_), (bx + 0.3, by)], color='wood', width=0.022)
    r.poly('arrow', 'arrow', [(bx + 0.28, by + 0.04), (bx + 0.38, by), (bx + 0.28, by - 0.04)], fill='stone', lw=0.016)
    r.poly('arrow', 'arrow', [(ax_ - 0.02, ay_), (ax_ + 0.08, ay_ + 0.05), (ax_ + 0.1, ay_ + 0.0), (ax_ + 0.08, ay_ - 0.05)], fill='feather', lw=0.014)
    H.stars(r)

    tiers(r, {'skin': '#557366', 'skinB': '#445C52', 'hide': '#5C4129', 'hideB': '#4A3521', 'wood': '#5E4327'},
          trim='#C49A3C', glow='#FFB13B', aura=('aura', (hx + 0.05, hy + 0.2), 0.55, 0.75))

    H.idle(r, P, dur=1.0, drop=0.03, arm=3, breathe=3)
    H.walk(r, P, dur=0.75, swing=22, arm=5, lean=-4, knee=40)
    at = r.clip('Attack', 0.9)
    # draw (aiming upwards for a lob), release, let the bow hand drop back
    at.rot('torso', [(0, 0), (0.45, 14), (0.5, 10), (0.9, 0)])
    at.rot('uarmB', [(0, 0), (0.45, -25), (0.5, -40, 'linear'), (0.9, 0)])
    at.rot('farmB', [(0, 0), (0.45, 20), (0.5, 25), (0.9, 0)])
    at.rot('uarmF', [(0, 0), (0.45, 8), (0.55, 14), (0.9, 0)])
    at.attach('arrow', [(0, 'arrow'), (0.5, None), (0.8, 'arrow')])
    at.event(0.5, 'Attack_Start').event(0.9, 'AniEnd_Attack')
    H.stun(r, P)
    H.death(r, P, dur=1.0, lie=0.22)
    return r


if __name__ == '__main__':
    make().write('../TrollArcher.json')
