"""Writes every skeleton file of the game next to this folder: python3 build_all.py"""
import importlib
import os

UNITS = [('hero', 'Hero'), ('guard', 'Guard'), ('orc', 'OrcWarrior'), ('skeletone', 'Skeletone'), ('reaper', 'Reaper'),
         ('troll', 'TrollArcher'), ('hunter', 'DeathHunter'), ('goblin', 'Goblin')]

BOSSES = [('orc', 'Boss_OrcChampion'), ('hunter', 'Boss_DeathHunter')]

if __name__ == '__main__':
    here = os.path.dirname(os.path.abspath(__file__))
    os.chdir(here)
    for module, name in UNITS:
        m = importlib.import_module(module)
        rig = m.make()
        rig = rig[0] if isinstance(rig, tuple) else rig
        rig.write(os.path.join('..', name + '.json'))
        print('wrote', name)
    for module, name in BOSSES:
        m = importlib.import_module(module)
        rig = m.make(name, True)
        rig = rig[0] if isinstance(rig, tuple) else rig
        rig.write(os.path.join('..', name + '.json'))
        print('wrote', name)
    for module, name in (('tauren', 'Boss_Tauren'), ('dragon', 'Boss_Dragon'), ('griffin', 'Boss_Griffin')):
        importlib.import_module(module).make().write(os.path.join('..', name + '.json'))
        print('wrote', name)
