-- The shooting demo (`scripts/run.sh --scene ShootingDemo`): pooled effects, bullets and sounds, all from the
-- bundled content (effects/, bullets/, sounds/). A click on the floor bursts coins (or sparkles, or smoke) where the
-- ray hits it; a turret fires straight, line-drawing and arced bullets in turn at three moving targets, which flash
-- and report each hit. Every sound is played through the sound manager, which logs its id. Without clicks the
-- demo clicks by itself now and then, so a run without input shows everything.
local ui = require 'game.ui'

local Vector2, Vector3, Color, Quaternion = CS.Vector2, CS.Vector3, CS.Color, CS.Quaternion
local EffectMgr, AudioMgr, Tracks = CS.EffectMgr, CS.AudioMgr, CS.BulletTrackCache
local Time, Input = CS.Time, CS.Input

local demo = {}

local CLICK_EFFECTS = { 'effects/coin_burst', 'effects/sparkle', 'effects/smoke' }
local BULLETS = { 'bullets/straight', 'bullets/line', 'bullets/arc' }
local FIRE_INTERVAL, AUTO_CLICK_INTERVAL = 0.6, 1.3
local SOUNDS = {
  { 1, 'SOUND_COIN', 'sounds/coin', false }, { 2, 'SOUND_SHOT', 'sounds/shot', true },
  { 3, 'SOUND_HIT', 'sounds/hit', true }, { 4, 'SOUND_AMBIENT', 'sounds/ambient', false },
}

local camera, status, turret
local targets = {}
local hits, shots = 0, 0

local function material(color)
  local m = CS.Material(CS.Shader.Find('Unlit/Color'))
  m.color = color
  return m
end

local function cube(name, position, scale, color)
  local go = CS.GameObject(name)
  go:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Cube)
  local renderer = go:AddComponent(CS.MeshRenderer)
  renderer.sharedMaterial = material(color)
  go.transform.position = position
  go.transform.localScale = scale
  return go, renderer
end

local function play(define)
  AudioMgr.Play(define, function(id) print('shooting demo: sound ' .. define .. ' id ' .. id) end, nil)
end

local function build_camera()
  local go = CS.GameObject('ShootingCamera')
  go.transform.position = Vector3(0, 0, -10)
  local cam = go:AddComponent(CS.Camera)
  cam.orthographic = true
  cam.orthographicSize = 7
  cam.clearFlags = CS.CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0.08, 0.09, 0.14, 1)
  return cam
end

-- The floor: what a click's ray hits, just behind everything else.
local function build_floor()
  local floor = CS.GameObject('Floor')
  floor.transform.position = Vector3(0, 0, 0.6)
  floor:AddComponent(CS.BoxCollider).size = Vector3(20, 20, 0.1)
end

local function build_targets()
  local character = CS.LayerMask.NameToLayer('Character')
  for i = 1, 3 do
    local base = Color(0.9, 0.35 + 0.2 * i, 0.3, 1)
    local go, renderer = cube('Target ' .. i, Vector3(0, 0.5 + 1.8 * i, 0), Vector3(0.9, 0.9, 0.9), base)
    go.layer = character
    go:AddComponent(CS.BoxCollider)
    local target = { go = go, renderer = renderer, base = base, flash = 0, phase = i * 1.7, speed = 0.6 + 0.25 * i }
    local hittable = go:AddComponent(CS.BulletDestructible)
    hittable.eid = i
    hittable.onHit = function(bullet, point)
      hits = hits + 1
      target.flash = 0.15
      renderer.sharedMaterial.color = Color(1, 1, 1, 1)
      print(string.format('shooting demo: target %d hit by bullet %d (%d hits)', i, bullet.bulletId, hits))
      play('SOUND_HIT')
      return CS.BulletHitResult(true, false, false)
    end
    targets[i] = target
  end
end

local function move_targets(t, dt)
  for _, target in ipairs(targets) do
    local p = target.go.transform.position
    target.go.transform.position = Vector3(2.6 * math.sin(t * target.speed + target.phase), p.Y, 0)
    if target.flash > 0 then
      target.flash = target.flash - dt
      if target.flash <= 0 then target.renderer.sharedMaterial.color = target.base end
    end
  end
end

local function track_for(kind, from, to)
  if kind == 3 then
    -- An arc that reaches the target's height in about a second.
    local track = Tracks.Instance:Get(Tracks.CacheID.BulletTrackParabola)
    local g, time = 9.8, 1.0
    track:InitWith(g, Vector3((to.X - from.X) / time, (to.Y - from.Y) / time + g * time / 2, 0), 3)
    return track
  end
  local id = kind == 1 and Tracks.CacheID.BulletTrackAimToPoint or Tracks.CacheID.BulletTrackAimToPointLineRenderer
  local track = Tracks.Instance:Get(id)
  track:InitWith(to, 2, 9, 2)
  return track
end

local function fire()
  shots = shots + 1
  local kind = (shots - 1) % #BULLETS + 1
  local target = targets[(shots - 1) % #targets + 1].go.transform.position
  local base = turret.transform.position
  local from = Vector3(base.X, base.Y + 0.6, 0)
  EffectMgr.GenerateBullet(BULLETS[kind], turret.transform, from, track_for(kind, from, target), 100, shots, 1,
    function(bullet) print(string.format('shooting demo: %s bullet %d id %d', BULLETS[kind], shots, bullet.gid)) end, false)
  play('SOUND_SHOT')
end

local clicks = 0
local function click_at(screen)
  local ray = camera:ScreenPointToRay(screen)
  local ok, hit = CS.Physics.Raycast(ray, 100)
  if not ok then return end
  clicks = clicks + 1
  local path = CLICK_EFFECTS[(clicks - 1) % #CLICK_EFFECTS + 1]
  EffectMgr.Generate(nil, hit.point, Quaternion.Identity, path, 0, function(effect)
    if effect == nil then
      print('shooting demo: no effect for ' .. path)
    else
      print(string.format('shooting demo: %s id %d at %.1f, %.1f', path, effect.gid, hit.point.X, hit.point.Y))
    end
  end)
  play('SOUND_COIN')
end

function demo.run()
  camera = build_camera()
  build_floor()
  build_targets()
  turret = cube('Turret', Vector3(0, -5.5, 0), Vector3(1.2, 1.2, 1.2), Color(0.35, 0.4, 0.5, 1))
  for _, s in ipairs(SOUNDS) do AudioMgr.RegisterConfig(s[1], s[2], s[3], s[4], false) end
  EffectMgr.Instance:PreloadEffectPrefabs(CLICK_EFFECTS, function() print('shooting demo: effects preloaded') end)
  play('SOUND_AMBIENT')

  local canvas = ui.canvas()
  ui.label('Title', canvas, { Vector2(0.5, 1), Vector2(0.5, 1) }, Vector2(0, -60), Vector2(700, 70), 'Shooting', 48,
    Color(1, 1, 1, 1))
  status = ui.label('Status', canvas, { Vector2(0.5, 0), Vector2(0.5, 0) }, Vector2(0, 60), Vector2(700, 50), '', 28,
    Color(0.85, 0.9, 1, 1))
  CS.LuaHelper.CloseBootScreen()
  print('shooting demo: ready')

  local next_fire, next_click = 0.3, 0.8
  local function frame()
    local t, dt = Time.time, Time.deltaTime
    move_targets(t, dt)
    if t >= next_fire then
      next_fire = t + FIRE_INTERVAL
      fire()
    end
    if Input.GetMouseButtonDown(0) then
      click_at(Input.mousePosition)
    elseif t >= next_click then
      next_click = t + AUTO_CLICK_INTERVAL
      click_at(Vector3(CS.Screen.width * (0.25 + 0.5 * math.random()), CS.Screen.height * (0.2 + 0.15 * math.random()), 0))
    end
    status.text = string.format('shots %d   hits %d   clicks %d', shots, hits, clicks)
    CS.LuaHelper.Yieldk(nil, frame)
  end
  frame()
end

demo.run()
return demo
