"""Boss_Griffin: a hooded rider on a griffin; calls thunder with a lance."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, OUTLINE


def make():
    r = Rig('Boss_Griffin')
    r.scale = 1.45
    r.pal(fur='#B8864B', furB='#96693A', feather='#ECE4D2', featherB='#C9BFA8', wing='#8A6B3F', wingB='#6F5532', beak='#F2B662',
          talon='#3A2E26', cloak='#2F4E7A', cloakB='#243D60', skin='#E0B08A', steel='#C3CDD6', glow='#8FD3FF', strap='#4A3526',
          eye='#15121C')
    r.bone('root', None, 0, 0)
    r.bone('hip', 'root', -0.35, 0.78)
    r.bone('body', 'hip', -0.35, 0.78, 5, 0.78)
    chest = r.tip('body')
    # legs: lion hind legs, eagle fore legs
    r.chain(['thighB', 'shinB', 'footB'], 'hip', (-0.38, 0.74), [-80, -110, -80], [0.35, 0.3, 0.1])
    r.chain(['thighF', 'shinF', 'footF'], 'hip', (-0.28, 0.72), [-75, -105, -80], [0.35, 0.3, 0.1])
    r.chain(['armB', 'farmB'], 'body', (chest[0] - 0.08, chest[1] - 0.12), [-95, -85], [0.33, 0.3])
    r.chain(['armF', 'farmF'], 'body', (chest[0] + 0.0, chest[1] - 0.14), [-88, -80], [0.33, 0.3])
    r.bone('neck', 'body', chest[0] + 0.05, chest[1] + 0.08, 65, 0.26)
    hx, hy = r.tip('neck')
    r.bone('head', 'neck', hx, hy, 0, 0.25)
    r.bone('stars', 'head', hx, hy + 0.3, 0)
    r.chain(['tail1', 'tail2'], 'hip', (-0.5, 0.85), [200, 235], [0.3, 0.25])
    r.bone('wingB', 'body', 0.05, 1.02, 115, 0.55)
    r.bone('wingB2', 'wingB', *r.tip('wingB'), 145, 0.6)
    r.bone('wingF', 'body', -0.02, 1.0, 125, 0.55)
    r.bone('wingF2', 'wingF', *r.tip('wingF'), 155, 0.62)
    # the rider sits on the shoulders
    r.bone('rider', 'body', 0.02, 1.02, 90, 0.36)
    rn = r.tip('rider')
    r.bone('rhead', 'rider', rn[0] + 0.02, rn[1] + 0.12, 0)
    r.chain(['rarmB', 'rfarmB'], 'rider', (rn[0] - 0.04, rn[1] - 0.04), [-70, -10], [0.18, 0.17])
    r.chain(['rarmF', 'rfarmF'], 'rider', (rn[0] + 0.0, rn[1] - 0.04), [-60, 0], [0.18, 0.17])
    r.bone('lance', 'rfarmF', *r.tip('rfarmF'), 0, 0)
    r.chain(['rleg', 'rshin'], 'rider', (0.02, 1.02), [-30, -100], [0.2, 0.2])

    order = ['wingB', 'wingB2', 'tail1', 'tail2', 'thighB', 'shinB', 'footB', 'armB', 'farmB', 'rarmB', 'rfarmB', 'body', 'thighF', 'shinF', 'footF',
             'armF', 'farmF', 'neck', 'head', 'rider', 'rhead', 'rleg', 'rshin', 'lance', 'rarmF', 'rfarmF', 'wingF', 'wingF2']
    for s in order:
        r.slot(s, s, 'p')
    r.slot('fx', 'stars')

    def seg(b, r0, r1, key, **kw):
        p0 = (r.bones[b]['wx'], r.bones[b]['wy'])
        r.part(b, 'p', capsule(p0, r.tip(b), r0, r1), key, **kw)

    def feathers(bone, key, spread, n=5, length=0.3):
        p0 = (r.bones[bone]['wx'], r.bones[bone]['wy'])
        p1 = r.tip(bone)
        pts = [p0, p1]
        for k in range(n + 1):
            t = 1 - k / n
            bx, by = p0[0] + (p1[0] - p0[0]) * t, p0[1] + (p1[1] - p0[1]) * t
            dl = length * (0.55 + 0.45 * t) * spread
            pts.append((bx - dl * 0.35, by - dl))
            if k < n:
                t2 = 1 - (k + 0.5) / n
                pts.append((p0[0] + (p1[0] - p0[0]) * t2 - dl * 0.2, p0[1] + (p1[1] - p0[1]) * t2 - dl * 0.7))
        r.part(bone, 'p', pts, key, shadow=0.4, hi=0.12)

    for side, k1, k2 in (('B', 'wingB', 'featherB'), ('F', 'wing', 'feather')):
        feathers('wing' + side, k1, 1.0, 4, 0.38)
        feathers('wing' + side + '2', k1, 1.0, 5, 0.42)
        seg('wing' + side, 0.05, 0.04, k2, hi=0.2)
        seg('wing' + side + '2', 0.04, 0.02, k2, hi=0.2)
    seg('tail1', 0.05, 0.04, 'fur')
    seg('tail2', 0.04, 0.035, 'fur')
    t = r.tip('tail2')
    r.part('tail2', 'p', circle_pts(t[0], t[1] - 0.02, 0.07, 0.09, n=14), 'wing', hi=0.1)
    for side in 'BF':
        k = 'furB' if side == 'B' else 'fur'
        seg('thigh' + side, 0.13, 0.09, k)
        seg('shin' + side, 0.07, 0.055, k)
        f0 = (r.bones['foot' + side]['wx'], r.bones['foot' + side]['wy'])
        r.part('foot' + side, 'p', [(f0[0] - 0.07, f0[1] + 0.03), (f0[0] + 0.08, f0[1] + 0.02), (f0[0] + 0.13, f0[1] - 0.1), (f0[0] - 0.08, f0[1] - 0.1)], k, hi=0)
        k2 = 'featherB' if side == 'B' else 'feather'
        seg('arm' + side, 0.09, 0.07, k2)
        seg('farm' + side, 0.045, 0.04, 'beak')
        f = r.tip('farm' + side)
        for d in (-1, 0, 1):
            r.poly('farm' + side, 'p', [(f[0] - 0.02, f[1] + 0.02), (f[0] + 0.05 + d * 0.05, f[1] - 0.02), (f[0] + 0.03 + d * 0.06, f[1] - 0.09)], fill='talon', lw=0.014)
    # body: lion hindquarters blending into a feathered chest
    bx, by = -0.35, 0.78
    body = [(bx - 0.2, by + 0.02), (bx - 0.12, by - 0.16), (bx + 0.35, by - 0.17), (bx + 0.72, by - 0.12), (bx + 0.9, by + 0.06), (bx + 0.86, by + 0.24),
            (bx + 0.55, by + 0.26), (bx + 0.1, by + 0.2), (bx - 0.15, by + 0.16)]
    r.part('body', 'p', body, 'fur', shadow=0.42)
    r.part('body', 'p', [(bx + 0.5, by - 0.13), (bx + 0.74, by - 0.14), (bx + 0.92, by + 0.06), (bx + 0.88, by + 0.25), (bx + 0.62, by + 0.22), (bx + 0.52, by + 0.05)], 'feather', hi=0.15)
    r.line('body', 'p', [(bx + 0.5, by + 0.25), (bx + 0.55, by - 0.12)], color='strap', width=0.05)
    r.part('body', 'p', [(bx + 0.28, by + 0.2), (bx + 0.58, by + 0.22), (bx + 0.56, by + 0.3), (bx + 0.3, by + 0.29)], 'cloakB', hi=0)
    # eagle head with a hooked beak and a swept crest
    seg('neck', 0.12, 0.1, 'feather')
    r.part('head', 'p', [(hx - 0.05, hy + 0.08), (hx - 0.3, hy + 0.14), (hx - 0.2, hy + 0.04), (hx - 0.3, hy - 0.02), (hx - 0.06, hy - 0.04)], 'featherB', hi=0.1)
    r.part('head', 'p', circle_pts(hx + 0.02, hy + 0.03, 0.13, 0.11, n=18), 'feather', hi=0.2)
    r.part('head', 'p', [(hx + 0.1, hy + 0.07), (hx + 0.26, hy + 0.04), (hx + 0.3, hy - 0.06), (hx + 0.24, hy - 0.04), (hx + 0.1, hy - 0.03)], 'beak', hi=0.25)
    r.circle('head', 'p', hx + 0.06, hy + 0.06, 0.022, 'eye', outline=None)
    # the rider: a hooded hunter in blue with a lance of thunder
    seg('rleg', 0.06, 0.05, 'cloakB')
    seg('rshin', 0.05, 0.045, 'strap')
    for side, k in (('B', 'cloakB'), ('F', 'cloak')):
        seg('rarm' + side, 0.045, 0.04, k)
        seg('rfarm' + side, 0.04, 0.035, 'strap')
    rb = (r.bones['rider']['wx'], r.bones['rider']['wy'])
    r.part('rider', 'p', [(rb[0] - 0.12, rb[1] - 0.02), (rb[0] + 0.12, rb[1] - 0.02), (rn[0] + 0.1, rn[1] - 0.05), (rn[0] + 0.04, rn[1] + 0.03),
                          (rn[0] - 0.08, rn[1] + 0.03), (rn[0] - 0.12, rn[1] - 0.08)], 'cloak')
    rc = (r.bones['rhead']['wx'], r.bones['rhead']['wy'])
    r.part('rhead', 'p', [(rc[0] + 0.11, rc[1] - 0.06), (rc[0] + 0.1, rc[1] + 0.07), (rc[0] - 0.01, rc[1] + 0.14), (rc[0] - 0.16, rc[1] + 0.12),
                          (rc[0] - 0.1, rc[1] + 0.03), (rc[0] - 0.1, rc[1] - 0.1), (rc[0] + 0.05, rc[1] - 0.11)], 'cloak')
    r.poly('rhead', 'p', circle_pts(rc[0] + 0.05, rc[1] - 0.01, 0.055, 0.07, n=14), fill='eye', outline=None)
    r.poly('rhead', 'p', circle_pts(rc[0] + 0.07, rc[1] + 0.0, 0.016, 0.01, n=8), fill='glow', outline=None)
    lx, ly = r.tip('rfarmF')
    r.part('lance', 'p', capsule((lx - 0.3, ly - 0.04), (lx + 0.6, ly + 0.06), 0.022, 0.02), 'strap', hi=0.2)
    r.part('lance', 'p', [(lx + 0.58, ly + 0.11), (lx + 0.82, ly + 0.09), (lx + 0.58, ly + 0.01)], 'steel', hi=0.3)
    r.poly('lance', 'p', [(lx + 0.62, ly + 0.08), (lx + 0.72, ly + 0.075), (lx + 0.63, ly + 0.04)], fill='glow', outline=None)
    H.stars(r)

    def breathe(c, dur, wing=8, tail=12):
        c.rot('wingF', [(0, 0), (dur / 2, wing), (dur, 0)])
        c.rot('wingB', [(0, 0), (dur / 2, wing * 0.8), (dur, 0)])
        c.rot('wingF2', [(0, 0), (dur / 2, -wing * 0.6), (dur, 0)])
        c.rot('tail1', [(0, -tail), (dur / 2, tail), (dur, -tail)])
        c.rot('tail2', [(0, tail), (dur / 2, -tail), (dur, tail)])
        c.rot('head', [(0, 0), (dur / 2, 4), (dur, 0)])
        c.rot('rider', [(0, 0), (dur / 2, -3), (dur, 0)])

    idle = r.clip('Idle', 1.2)
    breathe(idle, 1.2)
    idle.move('hip', [(0, 0, 0), (0.6, 0, -0.015), (1.2, 0, 0)])
    mv = r.clip('Move', 0.8)  # a diagonal-pair gait
    breathe(mv, 0.8, 14, 18)
    q = 0.2
    for a, b, ph in (('thighF', 'shinF', 0), ('thighB', 'shinB', 1), ('armB', 'farmB', 0), ('armF', 'farmF', 1)):
        s = 1 if ph == 0 else -1
        mv.rot(a, [(0, 18 * s), (q, 0), (2 * q, -18 * s), (3 * q, 0), (0.8, 18 * s)])
        mv.rot(b, [(0, 0), (q, -25 if s < 0 else -5), (2 * q, 0), (3 * q, -25 if s > 0 else -5), (0.8, 0)])
    mv.move('hip', [(0, 0, -0.03), (q, 0, 0), (2 * q, 0, -0.03), (3 * q, 0, 0), (0.8, 0, -0.03)])
    at = r.clip('Attack', 0.9)  # rear and rake with the talons while the rider thrusts
    at.rot('body', [(0, 0), (0.35, 22), (0.5, 5, 'linear'), (0.9, 0)])
    at.rot('armF', [(0, 0), (0.35, 60), (0.5, -10, 'linear'), (0.9, 0)])
    at.rot('armB', [(0, 0), (0.35, 50), (0.5, -20, 'linear'), (0.9, 0)])
    at.rot('neck', [(0, 0), (0.35, 10), (0.5, -25), (0.9, 0)])
    at.rot('rider', [(0, 0), (0.35, 5), (0.5, -22), (0.9, 0)])
    at.rot('rarmF', [(0, 0), (0.35, -20), (0.5, 30, 'linear'), (0.9, 0)])
    at.rot('lance', [(0, 0), (0.35, -10), (0.5, -25), (0.9, 0)])
    at.rot('wingF', [(0, 0), (0.35, -25), (0.5, 20), (0.9, 0)])
    at.rot('wingB', [(0, 0), (0.35, -20), (0.5, 18), (0.9, 0)])
    at.event(0.5, 'Attack_Start').event(0.9, 'AniEnd_Attack')
    a4 = r.clip('Attack4', 1.2)  # wings thrown wide, the lance raised to call thunder
    a4.rot('wingF', [(0, 0), (0.4, -45), (0.55, -50), (0.9, -50), (1.2, 0)])
    a4.rot('wingF2', [(0, 0), (0.4, 30), (0.9, 30), (1.2, 0)])
    a4.rot('wingB', [(0, 0), (0.4, -40), (0.9, -40), (1.2, 0)])
    a4.rot('wingB2', [(0, 0), (0.4, 25), (0.9, 25), (1.2, 0)])
    a4.rot('rarmF', [(0, 0), (0.4, 110), (0.55, 120), (0.9, 120), (1.2, 0)])
    a4.rot('lance', [(0, 0), (0.4, 20), (0.9, 20), (1.2, 0)])
    a4.rot('rider', [(0, 0), (0.4, 8), (0.9, 8), (1.2, 0)])
    a4.rot('neck', [(0, 0), (0.4, 20), (0.9, 20), (1.2, 0)])
    a4.rot('body', [(0, 0), (0.4, 8), (0.9, 8), (1.2, 0)])
    a4.event(0.55, 'Attack_Start').event(1.2, 'AniEnd_Attack')
    st = r.clip('Stun', 0.6)
    breathe(st, 0.6, 4, 6)
    st.rot('neck', [(0, -20), (0.3, -10), (0.6, -20)])
    st.rot('head', [(0, -12), (0.3, 12), (0.6, -12)])
    st.rot('stars', [(0, 0, 'linear'), (0.6, -360, 'linear')])
    st.attach('fx', [(0, 'stars')])
    de = r.clip('Death', 1.3)
    de.rot('body', [(0, 0), (0.3, 12), (0.9, -6), (1.3, -6)])
    de.move('hip', [(0, 0, 0), (0.3, 0, 0.05), (0.9, 0, -0.4), (1.3, 0, -0.4)])
    for a in ('thighF', 'thighB'):
        de.rot(a, [(0, 0), (0.9, 60), (1.3, 60)])
    for a in ('shinF', 'shinB'):
        de.rot(a, [(0, 0), (0.9, -100), (1.3, -100)])
    for a in ('armF', 'armB'):
        de.rot(a, [(0, 0), (0.9, 70), (1.3, 70)])
    de.rot('neck', [(0, 0), (0.3, 20), (0.9, -60), (1.3, -60)])
    de.rot('wingF', [(0, 0), (0.3, -30), (0.9, 25), (1.3, 25)])
    de.rot('rider', [(0, 0), (0.3, 20), (0.9, 50), (1.3, 50)])
    de.fade_all(0.85, 1.3)
    return r


if __name__ == '__main__':
    make().write('../Boss_Griffin.json')
