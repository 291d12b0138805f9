"""DeathHunter: a masked hunter with a crossbow; shoots volleys of bolts."""
import math
import humanoid as H
from rig import Rig, capsule, circle_pts, tiers, OUTLINE

P = dict(thigh=0.27, shin=0.27, ankle=0.07, torso=0.42, lean=-3, head=(0.03, 0.13), upper=0.2, fore=0.19,
         armF=(-55, 10), armB=(-75, 30), legx=(0.05, -0.05), shoulderdx=(0.02, -0.05), starsy=0.36)


def make(name='DeathHunter', boss=False):
    r = Rig(name)
    if boss:
        r.scale = 1.7
    r.pal(coat='#3F3548', coatB='#32293A', leather='#6B4B34', leatherB='#553B29', mask='#E6DDC8', glow='#A83232',
          wood='#6A4A2E', iron='#8C949C', trim='#4D4257', hood='#2C2533', bolt='#C8CDD2', cape='#5A2430')
    j = H.build(r, P)
    hx, hy = j['hip']
    nx, ny = j['neck']
    cx, cy = j['headc']
    r.bone('coat', 'hip', hx - 0.05, hy - 0.02, -100, 0.35)
    r.slot('aura', 'hip', 'aura')
    if boss:
        r.bone('cape', 'torso', nx - 0.05, ny - 0.02, 250, 0.5)
        r.slot('cape', 'cape', 'cape')
    r.slot('uarmB', 'uarmB', 'arm'); r.slot('farmB', 'farmB', 'arm')
    r.slot('coattail', 'coat', 'tail')
    r.slot('thighB', 'thighB', 'leg'); r.slot('shinB', 'shinB', 'leg')
    r.slot('thighF', 'thighF', 'leg'); r.slot('shinF', 'shinF', 'leg')
    r.slot('torso', 'torso', 'body')
    r.slot('head', 'head', 'head')
    r.bone('xbow', 'handF', j['armF'][2][0], j['armF'][2][1], 0, 0)
    r.slot('xbow', 'xbow', 'xbow')
    r.slot('uarmF', 'uarmF', 'arm'); r.slot('farmF', 'farmF', 'arm')
    r.slot('fx', 'stars')

    if boss:
        c0 = (r.bones['cape']['wx'], r.bones['cape']['wy'])
        c1 = r.tip('cape')
        r.part('cape', 'cape', [(c0[0] + 0.1, c0[1] + 0.05), (c0[0] - 0.15, c0[1]), (c1[0] - 0.2, c1[1] - 0.25), (c1[0] - 0.05, c1[1] - 0.35),
                                (c1[0] + 0.05, c1[1] - 0.28), (c1[0] + 0.15, c1[1] - 0.34), (c0[0] + 0.12, c0[1] - 0.3)], 'cape')
    # long coat tail behind the legs
    t0 = (r.bones['coat']['wx'], r.bones['coat']['wy'])
    r.part('coattail', 'tail', [(t0[0] + 0.1, t0[1] + 0.05), (t0[0] - 0.14, t0[1] + 0.05), (t0[0] - 0.2, t0[1] - 0.38), (t0[0] - 0.1, t0[1] - 0.33),
                                (t0[0] - 0.04, t0[1] - 0.4), (t0[0] + 0.08, t0[1] - 0.3)], 'coatB')
    for leg, k in (('B', 'leatherB'), ('F', 'leather')):
        hip, knee, ankle = j['leg' + leg]
        H.limb(r, 'thigh' + leg, 'leg', hip, knee, 0.07, 0.055, 'coatB' if leg == 'B' else 'trim')
        H.limb(r, 'shin' + leg, 'leg', knee, (ankle[0], ankle[1] + 0.03), 0.06, 0.05, k)
        ax, ay = ankle
        r.part('shin' + leg, 'leg', [(ax - 0.06, ay + 0.16), (ax + 0.06, ay + 0.16), (ax + 0.06, ay + 0.02), (ax + 0.16, ay - 0.02), (ax + 0.16, ay - 0.07), (ax - 0.07, ay - 0.07)], k)
    for arm, k in (('B', 'coatB'), ('F', 'coat')):
        sh_, el, wr = j['arm' + arm]
        H.limb(r, 'uarm' + arm, 'arm', sh_, el, 0.055, 0.05, k)
        H.limb(r, 'farm' + arm, 'arm', el, wr, 0.05, 0.045, 'leather' if arm == 'F' else 'leatherB')
        r.circle('farm' + arm, 'arm', wr[0], wr[1], 0.042, 'leather' if arm == 'F' else 'leatherB')
    body = [(hx - 0.15, hy - 0.22), (hx + 0.17, hy - 0.2), (hx + 0.15, hy + 0.05), (nx + 0.14, ny - 0.08), (nx + 0.08, ny + 0.03),
            (nx - 0.11, ny + 0.03), (nx - 0.15, ny - 0.1), (hx - 0.14, hy + 0.05)]
    r.part('torso', 'body', body, 'coat')
    r.flat('torso', 'body', [(hx - 0.14, hy - 0.01), (hx + 0.16, hy - 0.01), (hx + 0.16, hy + 0.05), (hx - 0.14, hy + 0.05)], 'leather', lw=0.02)
    r.line('torso', 'body', [(nx + 0.09, ny - 0.01), (hx - 0.1, hy + 0.07)], color='leatherB', width=0.04)
    for k in range(3):
        r.circle('torso', 'body', nx + 0.04 - k * 0.06, ny - 0.06 - k * 0.1, 0.018, 'trim', lw=0.012)
    # a pointed hood and a bone mask with red slits
    hood = [(cx + 0.14, cy - 0.12), (cx + 0.15, cy + 0.08), (cx + 0.05, cy + 0.2), (cx - 0.04, cy + 0.34), (cx - 0.1, cy + 0.18),
            (cx - 0.17, cy + 0.05), (cx - 0.15, cy - 0.13)]
    r.part('head', 'head', hood, 'hood', hi=0.2)
    mask = [(cx + 0.02, cy + 0.1), (cx + 0.14, cy + 0.08), (cx + 0.16, cy - 0.02), (cx + 0.12, cy - 0.12), (cx + 0.04, cy - 0.1), (cx + 0.0, cy + 0.0)]
    r.part('head', 'head', mask, 'mask', hi=0.2)
    r.poly('head', 'head', [(cx + 0.06, cy + 0.03), (cx + 0.14, cy + 0.02), (cx + 0.13, cy - 0.005), (cx + 0.07, cy + 0.0)], fill='glow', outline=None)
    r.line('head', 'head', [(cx + 0.09, cy - 0.05), (cx + 0.13, cy - 0.06)], color=OUTLINE, width=0.012)
    # crossbow held level at the chest
    wx, wy = j['armF'][2]
    r.part('xbow', 'xbow', [(wx - 0.22, wy - 0.02), (wx + 0.25, wy - 0.01), (wx + 0.25, wy + 0.04), (wx - 0.2, wy + 0.05), (wx - 0.26, wy - 0.06), (wx - 0.2, wy - 0.08)], 'wood', hi=0.2)
    bow = []
    for i in range(7):
        t = -1 + i / 3
        bow.append((wx + 0.22 - 0.07 * (1 - t * t), wy + 0.015 + 0.24 * t))
    r.line('xbow', 'xbow', bow, color='iron', width=0.04)
    r.line('xbow', 'xbow', [bow[0], (wx + 0.02, wy + 0.015), bow[-1]], color='#D8CFB8', width=0.012)
    r.line('xbow', 'xbow', [(wx + 0.0, wy + 0.05), (wx + 0.32, wy + 0.05)], color='bolt', width=0.018)
    H.stars(r)

    tiers(r, {'coat': '#2B2432', 'coatB': '#221C28', 'hood': '#1E1923', 'leather': '#4F3726'},
          trim='#B5943C', glow='#FF3B3B', glow3='#FF4444', aura=('aura', (hx, hy + 0.2), 0.5, 0.85))

    def tail(c, dur, amp=6):
        c.rot('coat', [(0, -amp), (dur / 2, amp), (dur, -amp)])

    H.idle(r, P, dur=1.0, drop=0.025, arm=3, breathe=2, extra=lambda c, d: tail(c, d, 3))
    H.walk(r, P, dur=0.6, swing=24, arm=6, lean=-4, knee=45, extra=lambda c, d: (tail(c, d, 8), c.rot('coat', [(0, 12), (d / 2, 20), (d, 12)])))
    at = r.clip('Attack', 0.9)
    # raise and aim high, shoot (recoil), lower and crank
    for b, up in (('uarmF', 25), ('uarmB', 25)):
        at.rot(b, [(0, 0), (0.3, up), (0.35, up + 12, 'linear'), (0.5, up), (0.9, 0)])
    at.rot('xbow', [(0, 0), (0.3, 5), (0.35, 14, 'linear'), (0.5, 5), (0.9, 0)])
    at.rot('torso', [(0, 0), (0.3, 4), (0.35, 10, 'linear'), (0.5, 4), (0.9, 0)])
    at.move('hip', [(0, 0, 0), (0.35, -0.03, 0), (0.5, -0.03, 0), (0.9, 0, 0)])
    at.event(0.35, 'Attack_Start').event(0.9, 'AniEnd_Attack')
    if boss:
        # arrow rain: aim steeply up and loose
        a4 = r.clip('Attack4', 1.0)
        for b, up in (('uarmF', 75), ('uarmB', 75)):
            a4.rot(b, [(0, 0), (0.35, up), (0.42, up + 10, 'linear'), (0.6, up), (1.0, 0)])
        a4.rot('xbow', [(0, 0), (0.35, 10), (0.42, 20, 'linear'), (0.6, 10), (1.0, 0)])
        a4.rot('torso', [(0, 0), (0.35, 18), (0.42, 24, 'linear'), (0.6, 18), (1.0, 0)])
        a4.rot('head', [(0, 0), (0.35, 15), (1.0, 0)])
        a4.rot('cape', [(0, 0), (0.42, -12), (1.0, 0)])
        a4.event(0.42, 'Attack_Start').event(1.0, 'AniEnd_Attack')
        for clip in ('Idle', 'Move'):
            c = r.clip(clip)
            d = c.d['duration']
            c.rot('cape', [(0, 0), (d / 2, -8 if clip == 'Move' else -4), (d, 0)])
    H.stun(r, P, extra=lambda c, d: tail(c, d, 5))
    H.death(r, P, dur=1.0, lie=0.2)
    return r, P


if __name__ == '__main__':
    make()[0].write('../DeathHunter.json')
    make('Boss_DeathHunter', True)[0].write('../Boss_DeathHunter.json')
