"""Writes every skeleton file of the game next to this folder: python3 build_all.py"""
import importlib
import os

UNITS = [('hero', 'Hero'), ('guard', 'Guard'), ('orc', 'OrcWarrior'), ('skeletone', 'Skeletone'), ('reaper', 'Reaper'),
         ('troll', 'TrollArcher'), ('hunter', 'DeathHunter')]

if __name__ == '__main__':
    here = os.path.dirname(os.path.abspath(__file__))
    os.chdir(here)
    for module, name in UNITS:
        m = importlib.import_module(module)
        rig = m.make()
        rig = rig[0] if isinstance(rig, tuple) else rig
        rig.write(os.path.join('..', name + '.json'))
        print('wrote', name)
