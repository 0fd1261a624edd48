"""The levels in play order, drawn in the same 0..60 x 0..40 frame as the ship.

Kinds: target_* do not watch; target_purple_watcher / target_lilac_watcher are targets that watch;
crew_white / crew_white_sharp are neutral watchers; agent_black catches on sight.
"""

PLAY_ORDER = [0, 1, 2, 3, 6, 7, 77, 97, 9, 111, 44, 11, 65, 19, 68, 24, 74, 60, 78, 110,
              8, 66, 4, 5, 115, 69, 112, 113, 10, 114]

CONSOLES = [13, 14, 15, 16, 17, 18, 19]
VENTS = [20, 21, 22, 23, 24, 25, 26, 27, 28, 29]
EXITS = [7, 8, 9, 10]
DOORS = [1, 2, 3, 4, 5, 6]

SLOTS = None  # filled from ship on first use


def slot(name):
    import ship
    for n, c, s in ship.OBSTACLE_SLOTS:
        if n == name:
            return c, s
    raise KeyError(name)


def A(info, pos, state="IDLE", look=(0, -1), route=(), fix=-1, follow=-1, note=None):
    a = {"info": info, "pos": pos, "state": state, "look": look, "route": list(route), "fix": fix, "followID": follow}
    if note:
        a["note"] = note
    return a


def laser_h(x0, x1, y):
    """A beam across a vertical corridor, from its left wall to its right wall."""
    w = x1 - x0
    return {"position": (x0, y), "target": (w, 0), "orientation": "HORIZONTAL", "scale": w, "collider": w,
            "local": (w / 2, 0)}


def laser_v(x, y0, y1):
    """A beam across a horizontal corridor, from its lower wall to its upper wall."""
    h = y1 - y0
    return {"position": (x, y0), "target": (0, h), "orientation": "VERTICAL", "scale": h, "collider": h,
            "local": (0, h / 2)}


def L(idx, note, start, agents, consoles=(), vents=False, closed=(), crew_doors=(), obstacles=(), lasers=(),
      mode="DefaultGameMode", tutorial=False, meteorites=(), disks=(), pinks=(), lid=None, special=None):
    return {"idx": idx, "id": PLAY_ORDER[idx] if lid is None else lid, "note": note, "start": start,
            "agents": agents, "consoles": set(consoles), "vents": vents, "closed": set(closed),
            "crew_doors": set(crew_doors), "obstacles": list(obstacles), "lasers": list(lasers), "mode": mode,
            "tutorial": tutorial, "meteorites": list(meteorites), "disks": list(disks), "pinks": list(pinks),
            **({"special": special} if special is not None else {})}


HALL = 13.5  # centre line of the lower hall

LEVELS = [
    # ---- one idea each --------------------------------------------------------------------------------
    L(0, "One target that does not watch: walk up and take it.", (21, 18.5),
      [A("target_red", (36.5, 18.5), look=(-1, 0))],
      mode="FirstLevelTutorialGameMode", tutorial=True, meteorites=[5]),
    L(1, "Two targets in two rooms; the door opens by walking into it.", (29, 18.5),
      [A("target_red", (36.5, 26.5), look=(0, -1)), A("target_blue", (3, 25), look=(1, 0))],
      mode="TwoTargetTutorialGameMode", tutorial=True, meteorites=[4], disks=[3]),
    L(2, "A watcher: it cannot be killed and sees every kill in its cone. Take the target out of its reach.",
      (20.5, HALL),
      [A("target_yellow", (24.5, 4), look=(-1, 0)), A("crew_white", (16, 7.5), look=(1, 0))],
      mode="ThirdLevelTutorialGameMode", tutorial=True, meteorites=[1]),
    L(3, "A patrol: wait until the walker's back is turned.", (6, 16.5),
      [A("target_orange", (29, 16.2), look=(0, -1)),
       A("crew_white", (42, HALL), "PATROL", (-1, 0), [(42, HALL), (16, HALL)])],
      mode="FifthLevelTutorialGameMode", tutorial=True, disks=[0]),
    L(4, "A vent: the water room is sealed; dive in the green room and come out beside the target.", (6, 20),
      [A("target_green", (9.5, 3), look=(-1, 0))],
      vents=True, closed=[7, 8], mode="VentTutorial", tutorial=True, meteorites=[0]),
    L(5, "A sabotage lure: break the reactor and the watcher leaves its post to repair it.", (45, HALL),
      [A("target_blue", (33, 2.5), look=(0, 1)), A("crew_white", (32.5, 6), look=(0, -1), fix=13)],
      consoles=[13], mode="FourthLevelTutorialGameMode", tutorial=True, meteorites=[2]),
    L(6, "A laser barrier: the only way to the bridge crosses a beam; go while it charges.", (21, 18.5),
      [A("target_red", (29, 37.5), look=(0, -1))],
      closed=[9], obstacles=["upper_west_block"], lasers=[laser_h(27.5, 30.5, 29.5)], meteorites=[8], disks=[5]),
    L(7, "A black agent: it catches on sight. Cross the hall behind its back.", (6, 4),
      [A("target_yellow", (24.5, 4), look=(-1, 0)),
       A("agent_black", (12, HALL), "PATROL", (1, 0), [(12, HALL), (44, HALL)])],
      closed=[8], mode="BlackAgentTutorialGameMode", tutorial=True, disks=[0]),
    L(8, "A follower: the target trails a watcher; strike when the leader walks away.", (51.5, 15.5),
      [A("crew_white", (47.5, 20), "PATROL", (1, 0), [(47.5, 20), (56, 20)]),
       A("target_orange", (46.8, 20), "FOLLOW", (1, 0), follow=0)],
      mode="FollowTutorial", tutorial=True, meteorites=[6], pinks=[2]),

    # ---- combinations ---------------------------------------------------------------------------------
    L(9, "A turning watcher guards the green room; two targets, one upstairs.", (10, HALL),
      [A("crew_white", (6.5, 24.7), "ROTATE", (1, 0)),
       A("target_red", (2, 19), look=(1, 0)),
       A("target_yellow", (10, 32.5), look=(-1, 0))],
      disks=[8], meteorites=[4, 7]),
    L(10, "A patrol in the cafeteria and a guard at the back: lure the guard to the green room.", (6, 19.2),
      [A("target_green", (36.5, 26.5), look=(0, -1)),
       A("crew_white", (31.5, 26.5), look=(1, 0), fix=16),
       A("crew_white", (21, 18.5), "PATROL", (1, 0), [(21, 18.5), (37, 18.5)])],
      consoles=[16], meteorites=[5], disks=[3], pinks=[1]),
    L(11, "Comms is sealed: come through the vents past a turning watcher in the med bay.", (45, 3),
      [A("target_red", (49.5, 35), look=(0, -1)),
       A("target_blue", (47, 19), look=(1, 0)),
       A("crew_white", (52, 21.5), "ROTATE", (0, 1))],
      vents=True, closed=[9, 10], meteorites=[9, 3], disks=[4]),
    L(12, "Two beams across the lower hall and a walker between them.", (6, 19.2),
      [A("target_orange", (16, 7.5), look=(1, 0)),
       A("target_yellow", (38, 8), look=(-1, 0)),
       A("crew_white", (18, HALL), "PATROL", (1, 0), [(18, HALL), (35, HALL)])],
      closed=[8], lasers=[laser_v(16.5, 12, 15), laser_v(37.5, 12, 15)], meteorites=[1, 2], disks=[0, 1]),
    L(13, "A black agent watches the med bay: sabotage comms to call it away.", (37, 18.5),
      [A("target_red", (57, 23.5), look=(-1, 0)),
       A("agent_black", (47.5, 21.5), "PATROL", (1, 0), [(47.5, 21.5), (55.5, 21.5)], fix=18)],
      consoles=[18], meteorites=[6], disks=[4], pinks=[0]),
    L(14, "A watching target follows a walker round the bridge; the other target hides upstairs west.", (29, 19),
      [A("crew_white", (23, 32), "PATROL", (1, 0), [(23, 32), (35, 32)]),
       A("target_lilac_watcher", (22.8, 33), "FOLLOW", (1, 0), follow=0),
       A("target_blue", (3, 32), look=(1, 0))],
      vents=True, meteorites=[7, 8], disks=[5, 7]),
    L(15, "Three targets, two watchers, vents open: pick an order.", (29, 16),
      [A("target_red", (10, 2.5), look=(0, 1)),
       A("target_green", (57, 9), look=(-1, 0)),
       A("target_yellow", (56.5, 26), look=(-1, 0)),
       A("crew_white", (44, 8.5), "ROTATE", (1, 0)),
       A("crew_white", (47, 26), look=(1, 0))],
      vents=True, meteorites=[0, 3], disks=[2, 9], pinks=[5]),
    L(16, "A black agent turns at the hall junction; a beam closes the cafeteria stub.", (6, 3),
      [A("target_blue", (36.5, 26.5), look=(-1, 0)),
       A("target_orange", (57, 25.5), look=(-1, 0)),
       A("agent_black", (29, HALL), "ROTATE", (1, 0))],
      vents=True, lasers=[laser_h(27.5, 30.5, 16)], meteorites=[5], disks=[1]),
    L(17, "Two guards, two consoles: each lure empties one room.", (45.5, 3),
      [A("target_purple_watcher", (3, 37.5), look=(1, 0)),
       A("crew_white", (5, 33.5), look=(0, 1), fix=15),
       A("target_red", (9.5, 2.5), look=(-1, 0)),
       A("crew_white", (6, 7.5), look=(0, -1), fix=14)],
      consoles=[14, 15], vents=True, meteorites=[0, 7], disks=[7], pinks=[3]),
    L(18, "A wanderer roams the deck; keep moving and strike between its visits.", (57, 3),
      [A("target_green", (2.5, 37.5), look=(0, -1)),
       A("target_yellow", (57, 37.5), look=(-1, 0)),
       A("crew_white", (29, 19), "WANDER", (0, 1))],
      vents=True, meteorites=[7, 9], disks=[6]),
    L(19, "Crates block the lower hall; a patrol walks the only way round.", (10, 19.2),
      [A("target_orange", (37.5, 5.5), look=(-1, 0)),
       A("target_red", (57, 9), look=(0, -1)),
       A("crew_white", (21, 18.5), "PATROL", (1, 0), [(21, 18.5), (37, 18.5), (37, 26.5)])],
      obstacles=["hall_west_crates", "service_block"], closed=[8], meteorites=[2, 3], disks=[1, 9], pinks=[6]),
    L(20, "Two targets walk together; a black agent sweeps the hall below.", (3, 33),
      [A("target_red", (21, 19), "PATROL", (1, 0), [(21, 19), (37, 19)]),
       A("target_blue", (20.6, 17.6), "FOLLOW", (1, 0), follow=0),
       A("agent_black", (12, HALL), "PATROL", (1, 0), [(12, HALL), (44, HALL)])],
      vents=True, meteorites=[5, 7], disks=[3]),
    L(21, "Sealed rooms and a vent chain; a turning watcher at the chain's end.", (29, 19),
      [A("target_green", (9.5, 8), look=(-1, 0)),
       A("target_purple_watcher", (53, 37.5), look=(-1, 0)),
       A("crew_white", (3, 36), "ROTATE", (1, 0))],
      vents=True, closed=[7, 8, 9, 10], meteorites=[0, 9], disks=[7]),
    L(22, "A laser gauntlet down the hall with a black agent at its end.", (6, 19.2),
      [A("target_yellow", (57, 9), look=(-1, 0)),
       A("target_orange", (24.5, 2.5), look=(0, 1)),
       A("agent_black", (45, HALL), "PATROL", (-1, 0), [(45, HALL), (38, HALL)])],
      closed=[8], lasers=[laser_v(11, 12, 15), laser_v(26, 12, 15), laser_v(32, 12, 15)],
      meteorites=[1, 3], disks=[0, 2], pinks=[5]),
    L(23, "Two watching targets face each other: draw one away before taking the other.", (29, 16),
      [A("target_purple_watcher", (47, 20.5), look=(1, 0), fix=19),
       A("target_lilac_watcher", (56.5, 20.5), look=(-1, 0)),
       A("crew_white", (44.5, 22.5), look=(-1, 0))],
      consoles=[19], meteorites=[6], disks=[4]),
    L(24, "The big one: four targets, three watchers and a black agent.", (6, 3),
      [A("target_red", (36.5, 26.5), look=(-1, 0)),
       A("target_blue", (3, 37), look=(1, 0)),
       A("target_green", (57, 37.5), look=(-1, 0)),
       A("target_purple_watcher", (57, 9), look=(-1, 0)),
       A("crew_white", (29, 24.7), "ROTATE", (1, 0)),
       A("crew_white_sharp", (13.5, 35), look=(1, 0)),
       A("crew_white", (46, 8.5), look=(1, 0), fix=13),
       A("agent_black", (47, 32.5), "PATROL", (1, 0), [(47, 32.5), (57, 32.5)])],
      consoles=[13], vents=True, lasers=[laser_h(50, 53, 16.5)],
      meteorites=[3, 5, 9], disks=[4, 6], pinks=[4]),
    L(25, "Crew-only doors: the player goes by vent, the crew by door.", (21, 4),
      [A("target_red", (3, 25.5), look=(1, 0)),
       A("target_yellow", (35.3, 32), look=(-1, 0)),
       A("crew_white", (16, 22.5), "PATROL", (1, 0), [(16, 22.5), (24, 18.5)]),
       A("crew_white_sharp", (24, 37), look=(1, 0))],
      vents=True, crew_doors=[1, 3, 6], meteorites=[4, 8], disks=[5]),
    L(26, "A chain of three: a walker leads two targets round the med bay.", (37, 18.5),
      [A("crew_white", (47.5, 21.5), "PATROL", (1, 0), [(47.5, 21.5), (56, 21.5), (56, 26)]),
       A("target_orange", (46.8, 20.5), "FOLLOW", (1, 0), follow=0),
       A("target_green", (46.8, 19), "FOLLOW", (1, 0), follow=1)],
      vents=True, meteorites=[6], disks=[4], pinks=[2]),
    L(27, "Two black agents hold the engine deck; the reactor calls one of them.", (6, 19.2),
      [A("target_blue", (57.5, 9), look=(-1, 0)),
       A("target_red", (38, 8.5), look=(-1, 0)),
       A("agent_black", (45, 3), "ROTATE", (1, 0), fix=13),
       A("agent_black", (30, HALL), "PATROL", (1, 0), [(30, HALL), (46, HALL)])],
      consoles=[13], vents=True, meteorites=[2, 3], disks=[9, 1]),
    L(28, "Everything at once, at medium strength.", (3, 37),
      [A("target_red", (57, 23.5), look=(-1, 0)),
       A("target_yellow", (24.5, 3), look=(-1, 0)),
       A("target_lilac_watcher", (36.5, 19), look=(-1, 0)),
       A("crew_white", (21, 26.5), "PATROL", (1, 0), [(21, 26.5), (37, 26.5)]),
       A("crew_white", (52, 20), look=(1, 0), fix=19),
       A("agent_black", (18, HALL), "PATROL", (1, 0), [(18, HALL), (40, HALL)])],
      consoles=[19], vents=True, lasers=[laser_h(27.5, 30.5, 29.5)], obstacles=["cafeteria_crate"],
      meteorites=[1, 6, 7], disks=[2, 3], pinks=[7]),
    L(29, "Finale: five targets, two black agents, beams, a follower and a lure.", (2, 2),
      [A("target_red", (29, 37.5), look=(0, -1)),
       A("target_blue", (57, 37.5), look=(-1, 0)),
       A("target_green", (57, 25.5), look=(-1, 0)),
       A("target_orange", (36.5, 18.5), "PATROL", (-1, 0), [(36.5, 18.5), (21, 18.5)]),
       A("target_yellow", (37.3, 18.5), "FOLLOW", (-1, 0), follow=3),
       A("crew_white", (23, 32), look=(1, 0), fix=15),
       A("agent_black", (50, 22), "ROTATE", (1, 0)),
       A("agent_black", (38, 35), "PATROL", (1, 0), [(38, 35), (44, 35)])],
      consoles=[15], vents=True, lasers=[laser_h(27.5, 30.5, 16), laser_v(20, 33.5, 36.5)],
      meteorites=[0, 4, 8, 9], disks=[0, 5, 6], pinks=[6]),
]

SPECIAL = [
    L(0, "Special target 1: a lone target deep in the reactor room.", (6, 19.2),
      [A("target_red", (57.5, 8.5), look=(-1, 0)),
       A("crew_white", (46, 8.5), "ROTATE", (1, 0))],
      vents=True, lid=126, special=0),
    L(0, "Special target 2: two targets at the two ends of the upper deck.", (29, 19),
      [A("target_green", (2.5, 32), look=(1, 0)),
       A("target_blue", (57, 32.5), look=(-1, 0)),
       A("agent_black", (23, 32), "PATROL", (1, 0), [(23, 32), (35, 32)])],
      vents=True, lid=127, special=1),
    L(0, "Special target 3: a watching pair in the cafeteria.", (6, 3),
      [A("target_purple_watcher", (21, 26.5), look=(1, 0), fix=17),
       A("target_lilac_watcher", (37, 26.5), look=(-1, 0), fix=16)],
      consoles=[16, 17], vents=True, lid=128, special=2),
]


def all_levels():
    return LEVELS + SPECIAL


def level_json(lv, pt, vec, rect, agent_json):
    vents_open = lv["vents"]
    inter = []
    for d in DOORS:
        inter.append({"info": "crew_only" if d in lv["crew_doors"] else "open", "ID": d, "isClosed": True, "useOnce": False})
    for e in EXITS:
        inter.append({"info": "open", "ID": e, "isClosed": e in lv["closed"], "useOnce": False})
    for c in CONSOLES:
        inter.append({"info": "console" if c in lv["consoles"] else "locked", "ID": c, "isClosed": True, "useOnce": False})
    for v in VENTS:
        inter.append({"info": "open" if vents_open else "locked", "ID": v, "isClosed": True, "useOnce": False})
    inter.append({"info": "open", "ID": 11, "isClosed": True, "useOnce": False})
    agents = []
    for n, a in enumerate(lv["agents"]):
        agents.append(agent_json(dict(a, ID=n + 1)))
    lasers = []
    for l in lv["lasers"]:
        lasers.append({"position": pt(l["position"]), "localTargetDeviceLocation": vec(l["target"]),
                       "orientation": l["orientation"], "laserScale": l["scale"], "colliderSize": l["collider"],
                       "localColliderPosition": vec(l["local"]), "localLaserPosition": vec(l["local"])})
    obstacles = []
    for name in lv["obstacles"]:
        c, s = slot(name)
        obstacles.append({"center": pt(c), "size": vec(s)})
    return {
        "m_Note": lv["note"],
        "m_ID": lv["id"],
        "m_IsTutorial": lv["tutorial"],
        "m_GameMode": lv["mode"],
        "m_PlayerTemplate": "Player",
        "m_StartPoint": pt(lv["start"]),
        "m_LevelCompleteReward": 0,
        "m_Agents": agents,
        "m_Interactables": inter,
        "m_Obstacles": obstacles,
        "m_LaserDevices": lasers,
        "m_DiskIDs": lv["disks"],
        "m_PinkIDs": lv["pinks"],
        "m_MeteoriteIDs": lv["meteorites"],
    }
