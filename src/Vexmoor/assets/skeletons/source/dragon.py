"""Boss_Dragon: a bone-and-shadow dragon that hovers on torn wings."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, OUTLINE


def wing(r, arm, hand, key_in, key_out, spread):
    a0 = (r.bones[arm]['wx'], r.bones[arm]['wy'])
    a1 = r.tip(arm)
    h1 = r.tip(hand)
    # membrane between the arm, the finger and the body, torn at the trailing edge
    inner = [a0, a1, (a1[0] - 0.05, a1[1] - 0.5 * spread), (a0[0] - 0.25, a0[1] - 0.2), (a0[0] - 0.12, a0[1] - 0.28)]
    r.part(arm, 'wing', inner, key_in, shadow=0.5, hi=0.0)
    outer = [a1, h1, (h1[0] - 0.1, h1[1] - 0.35 * spread), (h1[0] - 0.22, h1[1] - 0.3 * spread), (a1[0] - 0.2, a1[1] - 0.55 * spread),
             (a1[0] - 0.05, a1[1] - 0.5 * spread)]
    r.part(hand, 'wing', outer, key_out, shadow=0.5, hi=0.0)
    r.part(arm, 'wing', capsule(a0, a1, 0.045, 0.035), 'bone', hi=0.2)
    r.part(hand, 'wing', capsule(a1, h1, 0.035, 0.015), 'bone', hi=0.2)


def make():
    r = Rig('Boss_Dragon')
    r.scale = 1.55
    r.pal(shadow='#26303A', shadowB='#1B2229', bone='#DCD4BE', boneB='#B8AF98', membrane='#3A3450', membraneB='#2C2740',
          glow='#A6E3A1', maw='#101418', horn='#EDE6D2')
    r.bone('root', None, 0, 0)
    r.bone('hip', 'root', -0.1, 1.05)
    r.bone('body', 'hip', -0.1, 1.05, 10, 0.6)
    r.bone('torso', 'body', 0.3, 1.15, 90, 0.1)  # the generic clips lean this; it carries the chest
    n0 = (0.32, 1.22)
    r.chain(['neck1', 'neck2'], 'torso', n0, [65, 35], [0.3, 0.3])
    hx, hy = r.tip('neck2')
    r.bone('head', 'neck2', hx, hy, 0, 0.3)
    r.bone('jaw', 'head', hx + 0.05, hy - 0.03, -8, 0.28)
    r.bone('stars', 'head', hx + 0.1, hy + 0.35, 0)
    r.chain(['tail1', 'tail2', 'tail3'], 'hip', (-0.35, 1.0), [200, 215, 200], [0.4, 0.35, 0.3])
    r.bone('uarmB', 'torso', 0.12, 1.32, 120, 0.55)   # wings carry the arm names so the shared clips move them
    r.bone('farmB', 'uarmB', *r.tip('uarmB'), 160, 0.6)
    r.bone('uarmF', 'torso', 0.02, 1.3, 105, 0.6)
    r.bone('farmF', 'uarmF', *r.tip('uarmF'), 150, 0.65)
    # legs: hind legs under the hip, small fore claws under the chest
    r.chain(['thighB', 'shinB'], 'hip', (-0.25, 0.95), [-70, -110], [0.3, 0.3])
    r.chain(['thighF', 'shinF'], 'hip', (-0.15, 0.93), [-60, -100], [0.3, 0.3])
    r.chain(['clawB', 'clawB2'], 'torso', (0.2, 1.0), [-80, -40], [0.18, 0.14])
    r.chain(['clawF', 'clawF2'], 'torso', (0.3, 1.0), [-70, -30], [0.18, 0.14])

    for s, b in (('wingB1', 'uarmB'), ('wingB2', 'farmB'), ('tail3', 'tail3'), ('tail2', 'tail2'), ('tail1', 'tail1'), ('thighB', 'thighB'),
                 ('shinB', 'shinB'), ('clawB', 'clawB'), ('clawB2', 'clawB2'), ('body', 'body'), ('neck1', 'neck1'), ('neck2', 'neck2'),
                 ('jaw', 'jaw'), ('head', 'head'), ('thighF', 'thighF'), ('shinF', 'shinF'), ('clawF', 'clawF'), ('clawF2', 'clawF2'),
                 ('wingF1', 'uarmF'), ('wingF2', 'farmF'), ('fx', 'stars')):
        r.slot(s, b, None if s == 'fx' else 'p')

    def seg(slot, b, r0, r1, key, **kw):
        p0 = (r.bones[b]['wx'], r.bones[b]['wy'])
        r.part(slot, 'p', capsule(p0, r.tip(b), r0, r1), key, **kw)

    # wings: membranes on the arm and finger bones
    for side, (arm, hand, s1, s2, k1, k2) in (('B', ('uarmB', 'farmB', 'wingB1', 'wingB2', 'membraneB', 'membraneB')),
                                               ('F', ('uarmF', 'farmF', 'wingF1', 'wingF2', 'membrane', 'membrane'))):
        a0 = (r.bones[arm]['wx'], r.bones[arm]['wy'])
        a1 = r.tip(arm)
        h1 = r.tip(hand)
        inner = [a0, a1, (a1[0] - 0.02, a1[1] - 0.5), (a0[0] - 0.35, a0[1] - 0.12), (a0[0] - 0.15, a0[1] - 0.22)]
        r.part(s1, 'p', inner, k1, shadow=0.5, hi=0)
        r.part(s1, 'p', capsule(a0, a1, 0.05, 0.035), 'bone' if side == 'F' else 'boneB', hi=0.2)
        outer = [a1, h1, (h1[0] - 0.06, h1[1] - 0.3), (h1[0] - 0.2, h1[1] - 0.22), (a1[0] - 0.28, a1[1] - 0.45), (a1[0] - 0.02, a1[1] - 0.5)]
        r.part(s2, 'p', outer, k2, shadow=0.5, hi=0)
        r.part(s2, 'p', capsule(a1, h1, 0.035, 0.012), 'bone' if side == 'F' else 'boneB', hi=0.2)
    # tail: shadow segments with bone ridges and a spade
    for i, b in enumerate(('tail1', 'tail2', 'tail3')):
        seg(b, b, 0.11 - i * 0.03, 0.085 - i * 0.03, 'shadow')
        p0, p1 = (r.bones[b]['wx'], r.bones[b]['wy']), r.tip(b)
        mid = ((p0[0] + p1[0]) / 2, (p0[1] + p1[1]) / 2 + 0.09 - i * 0.025)
        r.poly(b, 'p', [(mid[0] - 0.06, mid[1] - 0.04), (mid[0], mid[1] + 0.06), (mid[0] + 0.05, mid[1] - 0.04)], fill='bone', lw=0.018)
    t = r.tip('tail3')
    r.part('tail3', 'p', [(t[0] + 0.05, t[1] + 0.02), (t[0] - 0.1, t[1] + 0.12), (t[0] - 0.2, t[1] - 0.02), (t[0] - 0.08, t[1] - 0.1)], 'bone', hi=0.2)
    # legs and claws
    for s in ('thighB', 'thighF'):
        seg(s, s, 0.11, 0.08, 'shadowB' if s.endswith('B') else 'shadow')
    for s in ('shinB', 'shinF'):
        seg(s, s, 0.07, 0.05, 'boneB' if s.endswith('B') else 'bone')
        f = r.tip(s)
        r.part(s, 'p', [(f[0] - 0.06, f[1] + 0.03), (f[0] + 0.1, f[1] + 0.0), (f[0] + 0.14, f[1] - 0.06), (f[0] - 0.05, f[1] - 0.04)], 'boneB' if s.endswith('B') else 'bone', hi=0)
    for s in ('clawB', 'clawB2', 'clawF', 'clawF2'):
        seg(s, s, 0.045, 0.03, 'boneB' if 'B' in s else 'bone', hi=0)
    # body: dark with a bone ribcage and spine ridges
    bx, by = -0.1, 1.05
    body = [(bx - 0.35, by - 0.05), (bx - 0.2, by - 0.22), (bx + 0.2, by - 0.25), (bx + 0.5, by - 0.12), (bx + 0.55, by + 0.12),
            (bx + 0.35, by + 0.28), (bx - 0.05, by + 0.25), (bx - 0.32, by + 0.14)]
    r.part('body', 'p', body, 'shadow', shadow=0.45)
    for k in range(4):
        x = bx + 0.05 + k * 0.1
        r.line('body', 'p', [(x, by + 0.2), (x + 0.04, by + 0.02), (x - 0.02, by - 0.16)], color='bone', width=0.035)
    for k in range(5):
        x = bx - 0.25 + k * 0.14
        y = by + 0.24 + (0.04 if 1 <= k <= 3 else 0)
        r.poly('body', 'p', [(x - 0.05, y - 0.02), (x, y + 0.08), (x + 0.05, y - 0.02)], fill='bone', lw=0.018)
    # neck vertebrae over shadow
    for b in ('neck1', 'neck2'):
        seg(b, b, 0.1, 0.08, 'shadow')
        p0, p1 = (r.bones[b]['wx'], r.bones[b]['wy']), r.tip(b)
        for k in range(2):
            tt = 0.3 + 0.4 * k
            r.circle(b, 'p', p0[0] + (p1[0] - p0[0]) * tt, p0[1] + (p1[1] - p0[1]) * tt + 0.03, 0.045, 'bone', lw=0.018)
    # skull head with horns and green eyes; the jaw opens
    r.part('jaw', 'p', [(hx + 0.02, hy - 0.02), (hx + 0.32, hy - 0.06), (hx + 0.33, hy - 0.1), (hx + 0.02, hy - 0.12)], 'boneB', hi=0)
    for k in range(3):
        x = hx + 0.12 + k * 0.07
        r.poly('jaw', 'p', [(x, hy - 0.04), (x + 0.02, hy + 0.0), (x + 0.04, hy - 0.045)], fill='horn', lw=0.012)
    skull = [(hx - 0.1, hy + 0.02), (hx - 0.02, hy + 0.13), (hx + 0.15, hy + 0.12), (hx + 0.36, hy + 0.02), (hx + 0.35, hy - 0.03), (hx + 0.05, hy - 0.04),
             (hx - 0.08, hy - 0.06)]
    r.part('head', 'p', [(hx - 0.02, hy + 0.1), (hx - 0.3, hy + 0.25), (hx - 0.12, hy + 0.04)], 'horn', hi=0.25)
    r.part('head', 'p', skull, 'bone', hi=0.2)
    r.part('head', 'p', [(hx + 0.02, hy + 0.1), (hx - 0.18, hy + 0.34), (hx + 0.1, hy + 0.12)], 'horn', hi=0.25)
    r.poly('head', 'p', circle_pts(hx + 0.12, hy + 0.06, 0.045, 0.03, n=12), fill='maw', outline=None)
    r.poly('head', 'p', circle_pts(hx + 0.125, hy + 0.06, 0.025, 0.016, n=10), fill='glow', outline=None)
    r.circle('head', 'p', hx + 0.31, hy + 0.03, 0.012, 'maw', outline=None)
    H.stars(r)

    def flap(c, dur, amp=30, n=1, lean=0):
        for arm, hand, k in (('uarmF', 'farmF', 1.0), ('uarmB', 'farmB', 0.8)):
            keys, hk = [], []
            for i in range(2 * n + 1):
                t = dur * i / (2 * n)
                up = i % 2 == 0
                keys.append((t, (amp if up else -amp) * k))
                hk.append((t, (-amp * 0.6 if up else amp * 0.8) * k))
            c.rot(arm, keys)
            c.rot(hand, hk)
        bob = [(dur * i / (2 * n), 0.0 if i % 2 == 0 else -0.08) for i in range(2 * n + 1)]
        c.move('hip', [(t, 0, y) for t, y in bob])
        c.rot('tail1', [(0, 5), (dur / 2, -8), (dur, 5)])
        c.rot('tail2', [(0, -6), (dur / 2, 10), (dur, -6)])
        c.rot('tail3', [(0, 8), (dur / 2, -12), (dur, 8)])
        c.rot('neck1', [(0, 0), (dur / 2, -4), (dur, 0)])
        c.rot('head', [(0, 0), (dur / 2, 5), (dur, 0)])
        if lean:
            c.rot('body', [(0, lean), (dur, lean)])

    idle = r.clip('Idle', 1.2)
    flap(idle, 1.2, 28)
    mv = r.clip('Move', 0.8)
    flap(mv, 0.8, 35, lean=-10)
    at = r.clip('Attack', 0.9)  # the skull lunges and snaps
    flap(at, 0.9, 20)
    at.rot('neck1', [(0, 0), (0.35, 25), (0.5, -25, 'linear'), (0.65, -20), (0.9, 0)])
    at.rot('neck2', [(0, 0), (0.35, 20), (0.5, -20, 'linear'), (0.9, 0)])
    at.rot('head', [(0, 0), (0.35, 15), (0.5, -10), (0.9, 0)])
    at.rot('jaw', [(0, 0), (0.35, -35), (0.5, -5, 'linear'), (0.65, -25), (0.9, 0)])
    at.event(0.5, 'Attack_Start').event(0.9, 'AniEnd_Attack')
    a4 = r.clip('Attack4', 1.2)  # rears up and spreads the wings to open the black hole
    a4.rot('body', [(0, 0), (0.45, 25), (0.8, 25), (1.2, 0)])
    a4.rot('uarmF', [(0, 0), (0.45, -40), (0.55, 30), (0.8, 30), (1.2, 0)])
    a4.rot('farmF', [(0, 0), (0.45, 40), (0.55, -20), (0.8, -20), (1.2, 0)])
    a4.rot('uarmB', [(0, 0), (0.45, -30), (0.55, 25), (0.8, 25), (1.2, 0)])
    a4.rot('farmB', [(0, 0), (0.45, 30), (0.55, -15), (1.2, 0)])
    a4.rot('neck1', [(0, 0), (0.45, 10), (0.6, 15), (1.2, 0)])
    a4.rot('jaw', [(0, 0), (0.55, -40), (0.8, -40), (1.2, 0)])
    a4.move('hip', [(0, 0, 0), (0.45, -0.1, 0.15), (0.8, -0.1, 0.15), (1.2, 0, 0)])
    a4.event(0.6, 'Attack_Start').event(1.2, 'AniEnd_Attack')
    st = r.clip('Stun', 0.6)
    flap(st, 0.6, 10)
    st.rot('neck1', [(0, -15), (0.3, -25), (0.6, -15)])
    st.rot('head', [(0, -15), (0.3, 15), (0.6, -15)])
    st.rot('stars', [(0, 0, 'linear'), (0.6, -360, 'linear')])
    st.attach('fx', [(0, 'stars')])
    de = r.clip('Death', 1.4)
    de.rot('body', [(0, 0), (0.3, 15), (1.0, -20), (1.4, -20)])
    de.rot('neck1', [(0, 0), (0.3, 30), (1.0, -50), (1.4, -50)])
    de.rot('neck2', [(0, 0), (1.0, -40), (1.4, -40)])
    de.rot('uarmF', [(0, 0), (0.3, 40), (1.0, -60), (1.4, -60)])
    de.rot('uarmB', [(0, 0), (0.3, 30), (1.0, -50), (1.4, -50)])
    de.rot('jaw', [(0, 0), (0.3, -40), (1.0, -20), (1.4, -20)])
    de.move('hip', [(0, 0, 0), (0.3, 0, 0.1), (1.0, -0.1, -0.65), (1.4, -0.1, -0.65)])
    de.fade_all(0.9, 1.4)
    return r


if __name__ == '__main__':
    make().write('../Boss_Dragon.json')
