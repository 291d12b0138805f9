"""Reaper: a floating hooded figure with a scythe."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.2, shin=0.2, ankle=0.28, torso=0.52, lean=-6, head=(0.05, 0.12), upper=0.25, fore=0.22,
         armF=(-50, 10), armB=(-100, -60), legx=(0.03, -0.03), shoulderdx=(0.04, -0.06), starsy=0.34)


def make():
    r = Rig('Reaper')
    r.pal(robe='#3B2F4D', robeB='#2E243D', hood='#43365A', face='#0F0C16', glow='#CFC6E6', wood='#5B4534',
          blade='#BAC3CD', trim='#4A3D60', bonew='#DCD3BE')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.bone('hem', 'hip', hx, hy - 0.15, -90, 0.25)
    r.slot('aura', 'hip', 'aura')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('hem', 'hem', 'hem')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'hood')
    r.bone('scythe', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('scythe', 'scythe', 'scythe')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    # the lower robe: a tattered hem that trails
    hm = [(hx - 0.24, hy - 0.05), (hx + 0.22, hy - 0.05), (hx + 0.2, hy - 0.28), (hx + 0.13, hy - 0.36), (hx + 0.07, hy - 0.3), (hx + 0.0, hy - 0.42),
          (hx - 0.07, hy - 0.32), (hx - 0.15, hy - 0.4), (hx - 0.2, hy - 0.3), (hx - 0.3, hy - 0.36)]
    r.part('hem', 'hem', hm, 'robeB', shadow=0.5)
    # upper robe
    body = [(hx - 0.25, hy - 0.08), (hx + 0.22, hy - 0.08), (hx + 0.18, hy + 0.2), (nx + 0.17, ny - 0.1), (nx + 0.1, ny + 0.03),
            (nx - 0.14, ny + 0.03), (nx - 0.2, ny - 0.15), (hx - 0.24, hy + 0.2)]
    r.part('torso', 'body', body, 'robe')
    r.line('torso', 'body', [(hx - 0.22, hy + 0.02), (hx + 0.2, hy + 0.02)], color='trim', width=0.04)
    for arm, k in (('B', 'robeB'), ('F', 'robe')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.08, 0.07, k)
        H.limb(r, 'farm' + arm, 'arm', el, (wr[0] * 0.8 + el[0] * 0.2, wr[1] * 0.8 + el[1] * 0.2), 0.07, 0.085, k)
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.035, 'bonew')
    # hood: tall, peaked, a black face with two eyes
    hood = [(cx + 0.17, cy - 0.08), (cx + 0.15, cy + 0.1), (cx + 0.04, cy + 0.22), (cx - 0.1, cy + 0.25), (cx - 0.2, cy + 0.18), (cx - 0.2, cy - 0.02),
            (cx - 0.16, cy - 0.16), (cx + 0.08, cy - 0.16)]
    r.part('head', 'hood', hood, 'hood')
    r.poly('head', 'hood', circle_pts(cx + 0.07, cy - 0.01, 0.085, 0.11, n=18), fill='face', outline=None)
    r.poly('head', 'hood', circle_pts(cx + 0.07, cy + 0.005, 0.018, 0.012, n=8), fill='glow', outline=None)
    r.poly('head', 'hood', circle_pts(cx + 0.12, cy + 0.005, 0.015, 0.011, n=8), fill='glow', outline=None)
    # scythe: long staff, a blade curving forward from the top
    wx, wy = j['armF'][2]
    a = math.radians(95)
    top = (wx + math.cos(a) * 0.6, wy + math.sin(a) * 0.6)
    bot = (wx - math.cos(a) * 0.5, wy - math.sin(a) * 0.5)
    r.part('scythe', 'scythe', capsule(bot, top, 0.025, 0.025), 'wood', hi=0.2)
    tx, ty = top
    blade = [(tx - 0.02, ty + 0.02)]
    for i in range(1, 9):
        t = i / 8
        blade.append((tx + 0.5 * t, ty + 0.12 * math.sin(t * math.pi) - 0.22 * t * t))
    for i in range(8, -1, -1):
        t = i / 8
        blade.append((tx + 0.5 * t * 0.92, ty - 0.06 - 0.22 * t * t + 0.04 * math.sin(t * math.pi)))
    r.part('scythe', 'scythe', blade, 'blade', hi=0.3)
    r.circle('scythe', 'scythe', tx, ty - 0.03, 0.03, 'trim', lw=0.018)
    H.stars(r)

    tiers(r, {'robe': '#2A2137', 'robeB': '#211A2C', 'hood': '#30263F'}, trim='#8A6FBF', glow='#C070FF',
          glow3='#E08CFF', aura=('aura', (hx, hy + 0.2), 0.55, 0.95))

    def hover(c, dur, amp=0.05, hem=8):
        c.move('root', [(0, 0, 0), (dur / 2, 0, amp), (dur, 0, 0)])
        c.rot('hem', [(0, -hem * 0.5), (dur / 2, hem), (dur, -hem * 0.5)])

    idle = r.clip('Idle', 1.2)
    hover(idle, 1.2)
    idle.rot('torso', [(0, 0), (0.6, -3), (1.2, 0)])
    idle.rot('uarmB', [(0, 0), (0.6, 6), (1.2, 0)])
    idle.rot('uarmF', [(0, 0), (0.6, -4), (1.2, 0)])
    mv = r.clip('Move', 0.8)
    hover(mv, 0.8, 0.04, 14)
    mv.rot('torso', [(0, -10), (0.4, -13), (0.8, -10)])
    mv.rot('hem', [(0, 20), (0.4, 30), (0.8, 20)])
    mv.rot('uarmB', [(0, 20), (0.4, 28), (0.8, 20)])
    at = r.clip('Attack', 0.85)
    at.rot('uarmF', [(0, 0), (0.35, -130), (0.48, -260, 'linear'), (0.6, -270), (0.85, -360)])
    at.rot('farmF', [(0, 0), (0.35, -20), (0.48, 20), (0.85, 0)])
    at.rot('scythe', [(0, 0), (0.35, 30), (0.48, -20), (0.85, 0)])
    at.rot('torso', [(0, 0), (0.35, 14), (0.48, -18), (0.85, 0)])
    at.move('root', [(0, 0, 0), (0.35, -0.05, 0.12), (0.48, 0.12, 0.0), (0.85, 0, 0)])
    at.rot('hem', [(0, 0), (0.35, -15), (0.48, 25), (0.85, 0)])
    at.event(0.48, 'Attack_Start').event(0.85, 'AniEnd_Attack')
    st = H.stun(r, P)
    st.move('hip', [(0, 0, -0.03), (0.3, -0.02, -0.06), (0.6, 0, -0.03)])
    de = r.clip('Death', 1.0)
    de.rot('torso', [(0, 0), (0.3, 25), (1.0, 40)])
    de.rot('head', [(0, 0), (0.3, -25), (1.0, -35)])
    de.move('root', [(0, 0, 0), (0.3, -0.08, 0.05), (1.0, -0.1, -0.15)])
    de.scale('root', [(0, 1, 1), (0.5, 1.05, 0.95), (1.0, 0.6, 0.3)])
    de.rot('uarmF', [(0, 0), (0.3, 60), (1.0, 80)])
    de.fade_all(0.45, 1.0)
    return r


if __name__ == '__main__':
    make().write('../Reaper.json')
