"""OrcWarrior: a green orc with an axe; leaps onto the hero."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.25, shin=0.24, ankle=0.08, torso=0.46, lean=-14, head=(0.1, 0.08), upper=0.24, fore=0.22,
         armF=(-70, -20), armB=(-105, -60), legx=(0.08, -0.08), shoulderdx=(0.06, -0.08), starsy=0.33)


def make(name='OrcWarrior', boss=False):
    r = Rig(name)
    if boss:
        r.scale = 1.75
    r.pal(green='#5E9B3A', greenB='#4A7C2E', hide='#6B4A2E', hideB='#563B25', iron='#8F98A0', wood='#6E4B2C',
          tusk='#EDE3C8', trim='#6F5034', glow='#1A1A14', hair='#2A2420', belt='#3B2B22', banner='#8C2F1E')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.slot('aura', 'hip', 'aura')
    if boss:
        r.bone('banner', 'torso', nx - 0.2, ny - 0.1, 95, 0.9)
        r.bone('flag', 'banner', *r.tip('banner'), 180, 0.0)
        r.slot('banner', 'banner', 'pole')
        r.slot('flag', 'flag', 'flag')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'head')
    r.bone('axe', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('axe', 'axe', 'axe')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    for leg, k in (('B', 'hideB'), ('F', 'hide')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.1, 0.08, k)
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.03), 0.08, 0.07, 'greenB' if leg == 'B' else 'green')
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.09, ay + 0.06), (ax + 0.08, ay + 0.06), (ax + 0.19, ay - 0.03), (ax + 0.19, ay - 0.08), (ax - 0.1, ay - 0.08)], k)
    for arm, k in (('B', 'greenB'), ('F', 'green')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.1, 0.085, k)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.085, 0.075, k)
        r.part('farm' + arm, 'arm', capsule((el[0] * 0.4 + wr[0] * 0.6, el[1] * 0.4 + wr[1] * 0.6), wr, 0.09, 0.085), 'trim', hi=0.1)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.075, k)

    # broad hunched torso: bare chest, a hide kilt and a belt
    body = [(hx - 0.2, hy - 0.05), (hx + 0.2, hy - 0.06), (nx + 0.22, ny - 0.16), (nx + 0.14, ny + 0.06), (nx - 0.08, ny + 0.12),
            (nx - 0.26, ny + 0.0), (hx - 0.24, hy + 0.15)]
    r.part('torso', 'body', body, 'green', shadow=0.42)
    r.part('torso', 'body', [(hx - 0.22, hy - 0.24), (hx + 0.22, hy - 0.24), (hx + 0.2, hy + 0.03), (hx - 0.21, hy + 0.04)], 'hide')
    r.flat('torso', 'body', [(hx - 0.21, hy - 0.01), (hx + 0.21, hy - 0.02), (hx + 0.21, hy + 0.05), (hx - 0.21, hy + 0.06)], 'belt', lw=0.02)
    r.circle('torso', 'body', hx + 0.05, hy + 0.02, 0.04, 'trim', lw=0.02)
    r.line('torso', 'body', [(nx + 0.1, ny - 0.02), (hx - 0.05, hy + 0.1)], color='belt', width=0.05)

    # head: heavy jaw, tusks, small dark eyes under a brow, a topknot and ears swept back
    head = [(cx + 0.17, cy - 0.1), (cx + 0.18, cy + 0.02), (cx + 0.1, cy + 0.14), (cx - 0.06, cy + 0.16), (cx - 0.15, cy + 0.06),
            (cx - 0.14, cy - 0.1), (cx + 0.02, cy - 0.16)]
    r.part('head', 'head', [(cx - 0.1, cy + 0.06), (cx - 0.3, cy + 0.12), (cx - 0.12, cy - 0.02)], 'greenB', hi=0)
    r.part('head', 'head', [(cx - 0.06, cy + 0.14), (cx - 0.12, cy + 0.3), (cx - 0.02, cy + 0.34), (cx + 0.03, cy + 0.16)], 'hair', hi=0.1)
    r.part('head', 'head', head, 'green')
    r.poly('head', 'head', [(cx + 0.04, cy + 0.06), (cx + 0.19, cy + 0.05), (cx + 0.19, cy + 0.02), (cx + 0.04, cy + 0.03)], fill='greenB', outline=None)
    r.circle('head', 'head', cx + 0.12, cy + 0.02, 0.02, 'glow', outline=None)
    r.poly('head', 'head', [(cx + 0.11, cy - 0.08), (cx + 0.14, cy + 0.0), (cx + 0.16, cy - 0.08)], fill='tusk', lw=0.014)
    r.poly('head', 'head', [(cx + 0.03, cy - 0.1), (cx + 0.05, cy - 0.03), (cx + 0.08, cy - 0.1)], fill='tusk', lw=0.014)

    # axe: short haft, a broad iron head with a bright edge
    wx, wy = j['armF'][2]
    a = math.radians(70)
    top = (wx + math.cos(a) * 0.5, wy + math.sin(a) * 0.5)
    r.part('axe', 'axe', capsule((wx - math.cos(a) * 0.14, wy - math.sin(a) * 0.14), top, 0.03, 0.028), 'wood', hi=0.2)
    tx, ty = top
    blade = [(tx - 0.03, ty + 0.02), (tx + 0.12, ty + 0.12), (tx + 0.22, ty + 0.02), (tx + 0.2, ty - 0.2), (tx + 0.08, ty - 0.2), (tx - 0.04, ty - 0.1)]
    r.part('axe', 'axe', blade, 'iron', hi=0.25)
    r.line('axe', 'axe', [(tx + 0.13, ty + 0.1), (tx + 0.21, ty + 0.01), (tx + 0.19, ty - 0.18)], color='#E6EDF2', width=0.022)
    if boss:
        b0 = (r.bones['banner']['wx'], r.bones['banner']['wy'])
        b1 = r.tip('banner')
        r.part('banner', 'pole', capsule((b0[0], b0[1] - 0.2), b1, 0.025, 0.025), 'wood', hi=0.2)
        r.circle('banner', 'pole', b1[0], b1[1] + 0.03, 0.045, 'trim', lw=0.02)
        fx, fy = b1
        flag = [(fx, fy - 0.04), (fx - 0.42, fy - 0.02), (fx - 0.36, fy - 0.2), (fx - 0.44, fy - 0.42), (fx - 0.22, fy - 0.34), (fx, fy - 0.44)]
        r.part('flag', 'flag', flag, 'banner', shadow=0.3)
        r.poly('flag', 'flag', circle_pts(fx - 0.2, fy - 0.2, 0.07, 0.08, n=12), fill='trim', lw=0.018)
        # armour: a horned helm, iron pauldrons, a plated belt
        r.part('head', 'head', [(cx - 0.12, cy + 0.1), (cx - 0.14, cy + 0.18), (cx + 0.0, cy + 0.24), (cx + 0.14, cy + 0.16), (cx + 0.16, cy + 0.08)], 'iron', hi=0.3)
        for side in (-1, 1):
            hb = (cx + 0.02 + side * 0.1, cy + 0.18)
            r.part('head', 'head', [(hb[0] - 0.03, hb[1]), (hb[0] + side * 0.08, hb[1] + 0.18), (hb[0] + side * 0.02, hb[1] + 0.22), (hb[0] + 0.04, hb[1] + 0.01)], 'tusk', hi=0.2)
        for arm in 'BF':
            sh_ = j['arm' + arm][0]
            r.part('uarm' + arm, 'arm', circle_pts(sh_[0], sh_[1] + 0.02, 0.14, 0.11, n=16), 'iron', hi=0.25)
        r.flat('torso', 'body', [(hx - 0.23, hy - 0.03), (hx + 0.23, hy - 0.04), (hx + 0.23, hy + 0.08), (hx - 0.23, hy + 0.09)], 'iron', lw=0.022)
    H.stars(r)

    tiers(r, {'green': '#3F6E2A', 'greenB': '#325823', 'hide': '#4E3522', 'hideB': '#3F2B1B', 'iron': '#6C757D'},
          trim='#B8912F', glow='#FF5A2A', aura=('aura', (hx + 0.05, hy + 0.2), 0.6, 0.8))

    # --- clips
    H.idle(r, P, dur=0.9, drop=0.03, arm=5, breathe=3)
    H.walk(r, P, dur=0.65, swing=24, arm=14, lean=-6, knee=45)
    at = r.clip('Attack', 0.75)
    th, kn = H.crouch_angles(0.1, P['thigh'], P['shin'])
    at.rot('uarmF', [(0, 0), (0.28, -160), (0.4, -300, 'linear'), (0.55, -290), (0.75, -360)])
    at.rot('farmF', [(0, 0), (0.28, -20), (0.4, 20), (0.75, 0)])
    at.rot('axe', [(0, 0), (0.28, 20), (0.4, -10), (0.75, 0)])
    at.rot('torso', [(0, 0), (0.28, 15), (0.4, -20), (0.55, -18), (0.75, 0)])
    at.rot('uarmB', [(0, 0), (0.28, -30), (0.4, 30), (0.75, 0)])
    at.move('hip', [(0, 0, 0), (0.28, -0.04, 0.02), (0.4, 0.06, -0.1), (0.55, 0.06, -0.1), (0.75, 0, 0)])
    for leg in 'FB':
        at.rot('thigh' + leg, [(0, 0), (0.4, th), (0.55, th), (0.75, 0)])
        at.rot('shin' + leg, [(0, 0), (0.4, kn), (0.55, kn), (0.75, 0)])
    at.event(0.4, 'Attack_Start').event(0.75, 'AniEnd_Attack')
    if boss:
        # calling the fire-stones: axe raised high, a roar, the banner whips
        a4 = r.clip('Attack4', 1.0)
        a4.rot('uarmF', [(0, 0), (0.35, -190), (0.5, -200), (0.8, -200), (1.0, -360)])
        a4.rot('farmF', [(0, 0), (0.35, -20), (1.0, 0)])
        a4.rot('uarmB', [(0, 0), (0.35, 80), (0.8, 80), (1.0, 0)])
        a4.rot('torso', [(0, 0), (0.35, 20), (0.5, 24), (0.8, 20), (1.0, 0)])
        a4.rot('head', [(0, 0), (0.35, 25), (0.5, 30), (0.8, 25), (1.0, 0)])
        a4.rot('flag', [(0, 0), (0.35, -15), (0.5, 10), (0.65, -10), (0.8, 8), (1.0, 0)])
        a4.event(0.5, 'Attack_Start').event(1.0, 'AniEnd_Attack')
        for clip in ('Idle', 'Move'):
            c = r.clip(clip)
            d = c.d['duration']
            c.rot('flag', [(0, -6), (d / 2, 6), (d, -6)])
    H.stun(r, P)
    H.death(r, P, dur=1.2 if boss else 1.0, lie=0.22)
    return r


if __name__ == '__main__':
    make().write('../OrcWarrior.json')
    make('Boss_OrcChampion', True).write('../Boss_OrcChampion.json')
