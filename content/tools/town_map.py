#!/usr/bin/env python3
"""Writes the town demo's map (content/Resources/demos/town/): a shaded unit cube mesh, flat-colour materials,
the food's stage controller and clips, the passer-by template and the town template with its world components.
Run from the repository root; the output is committed, so the content build needs nothing of this."""
import json, os

OUT = os.path.join('content', 'Resources', 'demos', 'town')
os.makedirs(OUT, exist_ok=True)

def write(name, data):
    with open(os.path.join(OUT, name), 'w') as f:
        json.dump(data, f, indent=1)
        f.write('\n')

# A unit cube centred on its origin; the faces carry a fixed light (top brightest) in their vertex colours.
faces = [  # normal, shade, corners (counter-clockwise seen from outside)
    ((0, 1, 0), 1.0, [(-1, 1, -1), (-1, 1, 1), (1, 1, 1), (1, 1, -1)]),
    ((0, -1, 0), 0.45, [(-1, -1, -1), (1, -1, -1), (1, -1, 1), (-1, -1, 1)]),
    ((0, 0, -1), 0.8, [(-1, -1, -1), (-1, 1, -1), (1, 1, -1), (1, -1, -1)]),
    ((0, 0, 1), 0.6, [(-1, -1, 1), (1, -1, 1), (1, 1, 1), (-1, 1, 1)]),
    ((1, 0, 0), 0.7, [(1, -1, -1), (1, 1, -1), (1, 1, 1), (1, -1, 1)]),
    ((-1, 0, 0), 0.7, [(-1, -1, -1), (-1, -1, 1), (-1, 1, 1), (-1, 1, -1)]),
]
vertices, normals, uv, colors, tris = [], [], [], [], []
for normal, shade, corners in faces:
    base = len(vertices)
    for i, c in enumerate(corners):
        vertices.append([c[0] * 0.5, c[1] * 0.5, c[2] * 0.5])
        normals.append(list(normal))
        uv.append([[0, 0], [0, 1], [1, 1], [1, 0]][i])
        colors.append([shade, shade, shade, 1])
    tris += [base, base + 1, base + 2, base, base + 2, base + 3]
write('cube.mesh', {'vertices': vertices, 'normals': normals, 'uv': uv, 'colors': colors, 'triangles': tris})

COLOURS = {
    'grass': '#7DB35A', 'road': '#4A4D52', 'stripe': '#F2E6A0', 'sidewalk': '#C9C6BE', 'kitchen': '#E8DCC8',
    'wall': '#B5553C', 'awning': '#E84A3A', 'sign': '#FFF3D6', 'belt': '#30343A', 'rail': '#8A9099',
    'oven': '#8C3B2A', 'stove': '#6E7580', 'counter': '#C98A4B', 'car': '#2F7FD8', 'glass': '#BFE3F5',
    'chef': '#FFFFFF', 'waiter': '#2E5E9E', 'skin': '#F0C8A0', 'walker': '#D9923B', 'food': '#F5E6B8',
    'tree': '#3F8F4A', 'trunk': '#7A5230', 'window': '#9FD3EA',
}
for name, colour in COLOURS.items():
    write(name + '.mat', {'shader': 'Unlit/Color', 'colors': {'_Color': colour}})

# The food's look by stage: raw, cut, cooking, cooked, and a flash on reset.
STAGES = {'work0': '#F5E6B8', 'work1': '#F2B65A', 'work2': '#D9742B', 'work3': '#9C4A1E', 'reset': '#FFFFFF'}
def hex_rgb(h):
    return [int(h[i:i + 2], 16) / 255 for i in (1, 3, 5)]
for state, colour in STAGES.items():
    r, g, b = hex_rgb(colour)
    write('food_' + state + '.anim', {'length': 0.25, 'loop': False, 'curves': [
        {'path': '', 'component': 'Material', 'property': '_Color.' + ch, 'keys': [[0, v], [0.25, v]]}
        for ch, v in (('r', r), ('g', g), ('b', b))]})
write('food.controller', {'layers': [{'name': 'Base', 'defaultState': 'work0', 'states': [
    {'name': s, 'clip': {'asset': 'demos/town/food_' + s + '.anim'}} for s in STAGES]}]})

next_id = [100]
def nid():
    next_id[0] += 1
    return next_id[0]

def obj(name, pos=(0, 0, 0), scale=None, look=None, components=(), children=(), euler=None, active=True, layer=None, oid=None):
    o = {'id': oid or nid(), 'name': name, 'transform': {'position': list(pos)}}
    if scale:
        o['transform']['scale'] = list(scale)
    if euler:
        o['transform']['euler'] = list(euler)
    if not active:
        o['active'] = False
    if layer:
        o['layer'] = layer
    comps = []
    if look:
        comps.append({'type': 'MeshFilter', 'fields': {'_mesh': {'asset': 'demos/town/cube.mesh'}}})
        comps.append({'type': 'MeshRenderer', 'fields': {'_materials': [{'asset': 'demos/town/' + look + '.mat'}]}})
    comps += list(components)
    o['components'] = comps
    if children:
        o['children'] = list(children)
    return o

def block(name, x0, x1, z0, z1, y0, y1, look, components=()):
    return obj(name, ((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), (x1 - x0, y1 - y0, z1 - z0), look, components)

def ref(i):
    return {'ref': i}

# The street: grass, a road along x with its centre stripes, a sidewalk on each side (walkable, with colliders).
street = [block('Grass', -40, 40, -40, 40, -0.2, -0.1, 'grass'),
          block('Road', -40, 40, -16, -10, -0.1, 0, 'road')]
street += [block('Stripe %d' % i, x - 1, x + 1, -13.1, -12.9, 0, 0.01, 'stripe') for i, x in enumerate(range(-36, 40, 6))]
walk = [{'type': 'BoxCollider'}]
street += [block('Sidewalk North', -40, 40, -10, -7, -0.1, 0.05, 'sidewalk', walk),
           block('Sidewalk South', -40, 40, -19, -16, -0.1, 0.05, 'sidewalk', walk)]
street += [obj('Tree %d' % i, (x, 0, -20.5), None, None, children=[
    obj('Trunk', (0, 0.6, 0), (0.4, 1.2, 0.4), 'trunk'), obj('Crown', (0, 1.8, 0), (1.6, 1.4, 1.6), 'tree')])
    for i, x in enumerate(range(-30, 31, 10))]

# The restaurant: a kitchen floor behind a low front wall with an awning and a sign.
restaurant = [block('Kitchen Floor', -11, 11, -7, 7, -0.1, 0.05, 'kitchen', walk),
              block('Back Wall', -11, 11, 7, 7.5, 0, 2.5, 'wall'),
              block('Side Wall West', -11.5, -11, -7, 7.5, 0, 2.5, 'wall'),
              block('Side Wall East', 11, 11.5, -7, 7.5, 0, 2.5, 'wall'),
              block('Front Wall West', -11.5, -2, -7.4, -6.9, 0, 0.9, 'wall'),
              block('Front Wall East', 2, 11.5, -7.4, -6.9, 0, 0.9, 'wall'),
              block('Awning', -11.5, 11.5, -8.2, -6.9, 2.6, 2.8, 'awning'),
              block('Sign', -4, 4, -7.5, -7.3, 2.85, 3.7, 'sign'),
              block('Window', -9, -3, 7.0, 7.05, 1, 2, 'window')]

# The belt: straight from the west, through a sink-and-rise oven, past two cook points, round a curve to the counter.
BELT_Y = 0.9
points = {}
def belt_point(pid, kind, x, z, fields=None):
    i = nid()
    points[pid] = i
    f = {'id': pid}
    f.update(fields or {})
    return obj('Point %d' % pid, (x, BELT_Y, z), components=[{'type': kind, 'id': nid(), 'fields': f}], oid=i)
ctrl = obj('Curve Control', (8, BELT_Y, 3))
point_objs = [
    belt_point(1, 'ConveyorBeltPoint', -9, 3),
    belt_point(2, 'ConveyorBeltTransportPoint', -6.5, 3, {'yOffset': 0.7}),
    belt_point(3, 'ConveyorBeltPoint', -4, 3),
    belt_point(4, 'ConveyorBeltCurve', 4, 3, {'ctrlPoints': [ref(ctrl['id'])], 'length': 5.3}),
    belt_point(5, 'ConveyorBeltPoint', 8, -1),
    belt_point(6, 'ConveyorBeltPoint', 8, -4.5),
]
# Each point's next point (components are referred to by their object's id plus the component: use the object).
comp_ids = {}
for o in point_objs:
    comp_ids[o['components'][0]['fields']['id']] = o['components'][0]['id']
for o in point_objs:
    pid = o['components'][0]['fields']['id']
    if pid + 1 in comp_ids:
        o['components'][0]['fields']['nextPoint'] = ref(comp_ids[pid + 1])
belt_look = [block('Belt West', -9.4, -6.5, 2.5, 3.5, 0.5, 0.8, 'belt'), block('Oven', -7.2, -5.8, 2.2, 3.8, 0.5, 1.9, 'oven'),
             block('Belt Middle', -5.8, 4, 2.5, 3.5, 0.5, 0.8, 'belt'), block('Belt East', 7.5, 8.5, -4.8, -1, 0.5, 0.8, 'belt')]
for k in range(6):  # the curve, drawn as short pieces along it
    t0, t1 = k / 6, (k + 1) / 6
    def at(t):
        u = 1 - t
        return (u * u * 4 + 2 * t * u * 8 + t * t * 8, u * u * 3 + 2 * t * u * 3 + t * t * -1)
    (ax, az), (bx, bz) = at(t0), at(t1)
    belt_look.append(block('Belt Curve %d' % k, min(ax, bx) - 0.5, max(ax, bx) + 0.5, min(az, bz) - 0.5, max(az, bz) + 0.5, 0.5, 0.8, 'belt'))
belt = obj('Belt', components=[{'type': 'ConveyorBelt', 'id': nid()}], children=point_objs + [ctrl] + belt_look)

# Two cook points beside the belt (each with its cook point, food and server point) and the delivery counter.
def station(i, x):
    parts = [obj('cook_point', (0, 0, 0.8)), obj('food', (0, BELT_Y, -1.6)), obj('server_point', (0, 0, -2.6))]
    record = {'id': i, 'cookPoint': ref(parts[0]['id']), 'food': ref(parts[1]['id']), 'serverPoint': ref(parts[2]['id'])}
    return obj('Station %d' % i, (x, 0, 4.6), children=parts + [block('Stove', -0.8, 0.8, -0.5, 0.5, 0, 1.0, 'stove')]), record
stations = [station(1, -2.5), station(2, 1.5)]
cooks = obj('Cook Points', components=[{'type': 'CookFoodPoints', 'id': nid(), 'fields': {'points': [r for _, r in stations]}}],
            children=[s for s, _ in stations])
counter_send = obj('send_point', (8, 0, -6))
counter = obj('Counter', children=[block('Counter Top', 6.5, 9.5, -5.6, -4.8, 0, 1.0, 'counter'), counter_send],
              components=[{'type': 'DeliverPoints', 'id': nid(), 'fields': {'points': [{'id': 1, 'sendPoint': ref(counter_send['id'])}]}}])

# The road's vehicle path: from the west end, bending south, to the east end; and the car that drives it.
born = obj('Road West', (-36, 0.45, -11.5))
road_ctrl = [obj('Road Bend 1', (-12, 0.45, -15.2)), obj('Road Bend 2', (12, 0.45, -10.8))]
vehicle = obj('Road East', (36, 0.45, -14.5), components=[{'type': 'VehiclePath', 'fields': {
    'id': 1, 'born': ref(born['id']), 'ctrlPoints': [ref(o['id']) for o in road_ctrl], 'length': 74}}])
car = obj('Car', (-36, 0.45, -11.5), children=[
    obj('Body', (0, 0.15, 0), (3.2, 0.7, 1.5), 'car'), obj('Cabin', (-0.2, 0.75, 0), (1.7, 0.6, 1.3), 'glass')])

# Passers-by on both sidewalks, both ways.
lines = []
ends = []
for name, z in (('North', -8.5), ('South', -17.5)):
    west, east = obj(name + ' West End', (-18, 0, z)), obj(name + ' East End', (18, 0, z))
    ends += [west, east]
    lines += [{'startPoint': ref(west['id']), 'endPoint': ref(east['id'])}, {'startPoint': ref(east['id']), 'endPoint': ref(west['id'])}]
spawner = obj('Passers-by', children=ends, components=[{'type': 'SpawnPasserby', 'fields': {
    'prefabs': [{'asset': 'demos/town/walker.prefab'}], 'number': 8, 'interval': 1.0, 'speed': 2.2, 'lines': lines}}])
nav = obj('Navigation', components=[{'type': 'NavMeshSurface', 'fields': {'_walkableLayers': ['Default'], '_agentRadius': 0.2, '_cellSize': 0.25}}])

# Two staff: a cook at the first station and a waiter by the counter.
# Their looks are dressed at run time from the sample character's parts (elements/ and staff.asset below).
chef = obj('Chef', (-2.5, 0, 5.4))
waiter = obj('Waiter', (6, 0, -3.5), euler=(0, 180, 0))

camera = obj('Town Camera', (0, 30, -32), euler=(48, 0, 0), components=[
    {'type': 'Camera', 'fields': {'_orthographic': True, '_orthographicSize': 19, '_farClipPlane': 200, '_nearClipPlane': 0.3,
                                  '_clearFlags': 'SolidColor', '_backgroundColor': '#8CC4E8'}},
    {'type': 'CameraDrag', 'fields': {
        'paddingCurve': {'keys': [{'time': 0, 'value': 0, 'inTangent': 0, 'outTangent': 2}, {'time': 1, 'value': 1, 'inTangent': 0, 'outTangent': 0}]},
        'paddingTime': 0.4, 'sizeRange': [12, 24], 'scalePadding': 1, 'leftBottom': [-20, -44], 'rightTop': [20, -22], 'padding': [3, 3]}}])
camera['tag'] = 'MainCamera'

parts = {'belt': belt, 'cooks': cooks, 'counter': counter, 'road': vehicle, 'car': car, 'street': spawner,
         'chef': chef, 'waiter': waiter, 'camera': camera}
root = obj('Town', children=street + restaurant + [belt, cooks, counter, born] + road_ctrl + [vehicle, car, spawner, chef, waiter, camera, nav],
           components=[{'type': 'ReferObjects', 'fields': {'names': list(parts), 'monos': [ref(p['id']) for p in parts.values()]}}])
write('town.prefab', {'version': 1, 'objects': [root]})

walker = obj('Walker', children=[obj('Body', (0, 0.65, 0), (0.55, 0.9, 0.35), 'walker'), obj('Head', (0, 1.3, 0), (0.4, 0.4, 0.4), 'skin')])
food = obj('Food', scale=(0.6, 0.35, 0.6), look='food', components=[
    {'type': 'Animator', 'fields': {'_controller': {'asset': 'demos/town/food.controller'}}},
    {'type': 'ConveyorItem', 'fields': {'Speed': 1.6}}, {'type': 'FoodInfo', 'fields': {'FoodHP': 3}}])
write('food.prefab', {'version': 1, 'objects': [food]})
# The character elements: the sample character's parts (models/*.glb, imported by the content build), each
# weighted to the same skeleton, and the staff's outfits.
SKELETON = ['hips', 'spine', 'head', 'armL', 'armR', 'legL', 'legR']
PARTS = {'body': ['shirt', 'apron', 'trousers'], 'legs': ['trousers', 'shoes'], 'arms': ['shirt', 'skin'],
         'head': ['skin', 'eyes'], 'hat': ['hat_2']}
os.makedirs(os.path.join(OUT, 'elements'), exist_ok=True)
for part, mats in PARTS.items():
    write(os.path.join('elements', part + '.asset'), {'type': 'CustomizationElementConfig', 'fields': {
        'elementName': part, 'elementPrefab': {'asset': 'models/character_%s.prefab' % part}, 'boneNames': SKELETON,
        'sharedMaterials': [{'asset': 'models/character_%s/%s.mat' % (part, m)} for m in mats]}})
def outfit(name, parts):
    return {'configuarationName': name, 'elementPaths': ['demos/town/elements/' + p for p in parts]}
write('staff.asset', {'type': 'CustomizationCharacterConfig', 'fields': {'mainRootPrefab': 'models/character',
    'configurations': [outfit('chef', ['body', 'legs', 'arms', 'head', 'hat']), outfit('waiter', ['body', 'legs', 'arms', 'head'])]}})
write('walker.prefab', {'version': 1, 'objects': [walker]})
print('town map written to', OUT)
