"""The deck "FirstMap", drawn in a 60 x 40 frame (0..60, 0..40) and shifted so the deck centre is the world origin
(wandering crew pick destinations around the origin)."""

SHIFT = (-30.0, -20.0)

# section id, name, kind, rectangles (x0, y0, x1, y1)
SECTIONS = [
    (1, "Water room", "room", [(1, 1, 11, 9)]),
    (2, "Storage", "room", [(15, 1, 26, 9)]),
    (3, "Electrical", "room", [(30, 1, 39, 9)]),
    (4, "Reactor", "room", [(43, 1, 59, 10)]),
    (5, "Green room", "room", [(1, 18, 12, 27)]),
    (6, "Cafeteria", "room", [(20, 17, 38, 28), (18, 19, 20, 26), (38, 19, 40, 26)]),
    (7, "Med bay", "room", [(46, 18, 58, 27)]),
    (8, "Observatory", "room", [(1, 31, 13, 39)]),
    (9, "Bridge", "room", [(22, 31, 36, 38), (25, 38, 33, 39.5)]),
    (10, "Comms", "room", [(45, 31, 58, 39)]),
    (11, "Lower hall", "corridor", [(4, 12, 53, 15)]),
    (12, "Water stub", "corridor", [(4.5, 9, 7.5, 12)]),
    (13, "Storage stub", "corridor", [(19, 9, 22, 12)]),
    (14, "Electrical stub", "corridor", [(33, 9, 36, 12)]),
    (15, "Reactor stub", "corridor", [(47, 10, 50, 12)]),
    (16, "Green stub", "corridor", [(4.5, 15, 7.5, 18)]),
    (17, "Cafeteria stub", "corridor", [(27.5, 15, 30.5, 17)]),
    (18, "Med stub", "corridor", [(50, 15, 53, 18)]),
    (19, "West passage", "corridor", [(12, 21, 18, 24)]),
    (20, "East passage", "corridor", [(40, 21, 46, 24)]),
    (21, "Observatory shaft", "corridor", [(5, 27, 8, 31)]),
    (22, "Bridge shaft", "corridor", [(27.5, 28, 30.5, 31)]),
    (23, "Comms shaft", "corridor", [(50, 27, 53, 31)]),
    (24, "Upper west", "corridor", [(13, 33.5, 22, 36.5)]),
    (25, "Upper east", "corridor", [(36, 33.5, 45, 36.5)]),
    (26, "Pump passage", "corridor", [(11, 4, 15, 7)]),
    (27, "Service passage", "corridor", [(39, 4, 43, 7)]),
]

# cover inside rooms: tables, tanks, crates, the reactor core; they block walking and sight
INTERIOR_WALLS = [
    (3, 3, 5, 5), (7, 5.5, 8.5, 7),            # water tanks
    (17, 3, 19, 5), (22, 5, 24, 7),            # storage crates
    (35, 3, 37, 4),                            # electrical panel
    (49, 4, 53, 7),                            # reactor core
    (3, 20.5, 5, 22), (8, 23, 10, 24.5),       # green room planters
    (23, 20, 25, 22), (33, 20, 35, 22), (23, 24, 25, 26), (33, 24, 35, 26),  # cafeteria tables
    (28, 21.5, 30, 23.5),                      # cafeteria counter
    (48, 24, 51, 25), (53, 24, 56, 25),        # med bay beds
    (6, 34, 8, 36),                            # telescope
    (27, 34, 31, 35),                          # bridge desk
    (47, 33, 48, 37), (55, 33, 56, 37),        # comms racks
]

# m_ID, kind, name, position, size, extra
OBJECTS = [
    (1, "Door", "Door west passage", (15, 22.5), (0.5, 3), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (2, "Door", "Door east passage", (43, 22.5), (0.5, 3), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (3, "Door", "Door storage", (20.5, 10.5), (3, 0.5), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (4, "Door", "Door electrical", (34.5, 10.5), (3, 0.5), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (5, "Door", "Door observatory", (6.5, 29), (3, 0.5), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (6, "Door", "Door upper west", (17.5, 35), (0.5, 3), {"m_ActiveDuration": 3, "m_UseInterval": 0.5}),
    (7, "RoomExit", "Exit water room", (6, 10.5), (3, 1), {"passage": (4.5, 10, 7.5, 11)}),
    (8, "RoomExit", "Exit pump passage", (13, 5.5), (1, 3), {"passage": (12.5, 4, 13.5, 7)}),
    (9, "RoomExit", "Exit upper east", (40.5, 35), (1, 3), {"passage": (40, 33.5, 41, 36.5)}),
    (10, "RoomExit", "Exit comms shaft", (51.5, 29), (3, 1), {"passage": (50, 28.5, 53, 29.5)}),
    (11, "Map", "Wall map", (22, 27.3), (1.5, 1), {}),
    (13, "Reactor", "Reactor", (51, 8), (2, 1), {"m_MeltdownTime": 45, "m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 3}),
    (14, "Console", "Water pump console", (10, 2), (1.2, 1), {"m_MapRoom": "WATER_ROOM", "m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    (15, "Console", "Observatory console", (11.5, 37.5), (1.2, 1), {"m_MapRoom": "OBSERVATORY_ROOM", "m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    (16, "Console", "Green room console", (2, 25.5), (1.2, 1), {"m_MapRoom": "GREEN_ROOM", "m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    (17, "Console", "Electrical console", (31, 7.5), (1.2, 1), {"m_MapRoom": "ELECTRIC_ROOM", "m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    (18, "Console", "Comms console", (51.5, 38), (1.2, 1), {"m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    (19, "Console", "Med bay scanner", (57, 26), (1.2, 1), {"m_RequiredTimeToUse": 0.5, "m_RequiredTimeToUnuse": 2.5}),
    # vents: three networks (west, centre, east)
    (20, "Vent", "Vent observatory", (3, 37), (1, 1), {"vents": [23]}),
    (23, "Vent", "Vent green room", (10.5, 19.5), (1, 1), {"vents": [20, 26]}),
    (26, "Vent", "Vent water room", (2.5, 7.5), (1, 1), {"vents": [23]}),
    (21, "Vent", "Vent bridge", (34, 32.5), (1, 1), {"vents": [24]}),
    (24, "Vent", "Vent cafeteria", (21, 25), (1, 1), {"vents": [21, 27]}),
    (27, "Vent", "Vent storage", (25, 2.5), (1, 1), {"vents": [24, 28]}),
    (28, "Vent", "Vent electrical", (38, 2.5), (1, 1), {"vents": [27]}),
    (22, "Vent", "Vent comms", (56.5, 37.5), (1, 1), {"vents": [25]}),
    (25, "Vent", "Vent med bay", (56.5, 19.5), (1, 1), {"vents": [22, 29]}),
    (29, "Vent", "Vent reactor", (57.5, 2.5), (1, 1), {"vents": [25]}),
]
METEORITES = [(10, 8), (16, 2), (38.5, 8.5), (58, 9), (11, 26), (37, 27), (47, 26), (2, 32), (35, 37), (57, 32)]
DISKS = [(10, 13.5), (42, 13.5), (25.5, 8.5), (19, 20), (57, 22), (23, 32), (20, 35), (12, 32), (2, 19), (44, 2)]

# door / exit id -> (section a, section b, handle a, handle b)
CONNECTIONS = [
    (1, 5, 19, (13.5, 22.5), (16.5, 22.5)),
    (2, 6, 20, (41.5, 22.5), (44.5, 22.5)),
    (3, 11, 13, (20.5, 12.5), (20.5, 9)),
    (4, 11, 14, (34.5, 12.5), (34.5, 9)),
    (5, 21, 8, (6.5, 27.5), (6.5, 30.5)),
    (6, 24, 9, (16, 35), (19, 35)),
    (7, 12, 1, (6, 11.8), (6, 9.2)),
    (8, 26, 1, (14.5, 5.5), (11.5, 5.5)),
    (9, 25, 10, (39, 35), (42, 35)),
    (10, 23, 7, (51.5, 30.5), (51.5, 27.5)),
]

OBSTACLE_SLOTS = [
    ("hall_west_crates", (13, 13.5), (1.5, 3)),
    ("hall_east_crates", (40, 13.5), (1.5, 3)),
    ("cafeteria_crate", (21.5, 22.5), (1.5, 1.5)),
    ("medbay_crate", (51, 21), (1.5, 1.5)),
    ("bridge_crate", (29, 32.5), (2, 1)),
    ("upper_west_block", (15, 35), (1, 3)),
    ("storage_block", (20.5, 9.8), (3, 0.8)),
    ("service_block", (41, 5.5), (1, 3)),
]

AMBIENCE = [
    ("Engine hum", "ENGINE_HUM", (51, 5.5), 14, 0.8),
    ("Engine hum hall", "ENGINE_HUM", (46, 13.5), 7, 0.4),
    ("Reactor core", "REACTOR_HUM", (51, 5.5), 6, 1.0),
    ("Bridge computers", "COMPUTER_LOOP", (29, 35), 7, 0.6),
    ("Comms computers", "COMPUTER_LOOP", (51.5, 35), 7, 0.6),
    ("Electrical buzz", "ELECTRICITY", (34.5, 5), 6, 0.7),
    ("Water pumps", "COMPUTER_LOOP", (6, 5), 5, 0.3),
]

# pink agent set-ups: entry n is pink agent n (ID 1000 + n)
PINK = [
    ((24, 3), "IDLE", (-1, 0), []),
    ((3, 19.3), "PATROL", (1, 0), [(3, 19.3), (7, 19.3)]),
    ((57, 23), "IDLE", (-1, 0), []),
    ((3, 33), "IDLE", (1, 0), []),
    ((52, 32.5), "IDLE", (0, 1), []),
    ((24, 13.5), "PATROL", (1, 0), [(24, 13.5), (31, 13.5)]),
    ((38, 5.5), "IDLE", (-1, 0), []),
    ((31.5, 37), "IDLE", (-1, 0), []),
]
