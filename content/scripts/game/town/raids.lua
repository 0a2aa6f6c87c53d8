-- Rat raids: now and then a few rats run in from the street for the pantry. The staff throw food at them
-- (straight and arced throws; a hit flashes the rat and bursts the hit effect), and a tap on a rat swats it; a
-- rat hit enough times flees in a puff of smoke. A rat that reaches the pantry runs off with some of the takings.
-- A raid beaten off without a loss pays a bounty. The debug console's "start a rat raid" (and F9) starts one.
local Vector3, Color, Quaternion = CS.Vector3, CS.Color, CS.Quaternion

local raids = { rats = {}, raid = 0, repelled = 0, hits = 0, swats = 0, throws = 0 }

local FIRST_RAID = 150      -- seconds of play before the first raid
local RAID_EVERY = { 180, 300 }
local RAT_SPEED = 1.7
local RAT_HP = 2
local FLASH = 0.15
local STEAL_SHARE = 0.08    -- of the money in the till, per rat that reaches the pantry

local map, hooks
local rat_look, hit_look
local next_raid
local stolen

local function hurt(rat)
  rat.hp = rat.hp - 1
  rat.flash = FLASH
  rat.body.sharedMaterial = hit_look
  CS.AudioMgr.Play('SOUND_HIT')
  if rat.hp <= 0 then raids.beaten(rat) end
end

local function rat_path(side)
  -- From just off the screen's edge, where the camera starts.
  local x = map.STREET_ENDS[side] * 0.65
  return {
    Vector3(x, 0, map.SIDEWALK_Z + 0.3),
    map.DOOR_OUT,
    map.DOOR_IN,
    map.PANTRY,
  }
end

-- A tap on a rat swats it, as a hit does.
local function swatted(rat, event)
  if rat.hp <= 0 then return end
  raids.swats = raids.swats + 1
  CS.EffectMgr.Generate(nil, event.pointerPressRaycast.worldPosition, Quaternion.Identity, 'effects/hit', 0, nil)
  hurt(rat)
end
local SWAT = { [CS.BehaviourFunc.OnPointerClick] = swatted }

local function make_rat(index, side)
  local path = rat_path(side)
  local start = path[1]
  local go = CS.GameObject('Rat ' .. index)
  go.transform:SetParent(map.root.transform, false)
  -- Staggered along the sidewalk so they arrive one after another.
  go.transform.position = Vector3(start.X + (side == 1 and -1.4 or 1.4) * index, 0, start.Z)
  go.layer = CS.LayerMask.NameToLayer('Character')
  -- Larger than life, to be seen from the camera's height.
  go.transform.localScale = Vector3(1.6, 1.6, 1.6)
  local body = map.box('Body', go.transform, Vector3(0, 0.22, 0), Vector3(0.45, 0.35, 0.8), 'rat', Color(0.45, 0.42, 0.44, 1))
  map.box('Head', go.transform, Vector3(0, 0.26, 0.5), Vector3(0.3, 0.26, 0.3), 'rat', Color(0.45, 0.42, 0.44, 1))
  map.box('Eyes', go.transform, Vector3(0, 0.33, 0.62), Vector3(0.24, 0.06, 0.06), 'rat_eye', Color(0.9, 0.15, 0.15, 1))
  map.box('Tail', go.transform, Vector3(0, 0.12, -0.75), Vector3(0.08, 0.06, 0.7), 'rat_tail', Color(0.92, 0.65, 0.65, 1))
  -- Rather generous for food thrown from across the kitchen.
  local box = go:AddComponent(CS.BoxCollider)
  box.size = Vector3(0.9, 0.8, 1.4)
  box.center = Vector3(0, 0.3, 0)
  local hittable = go:AddComponent(CS.BulletDestructible)
  local rat = { go = go, body = body:GetComponent(CS.MeshRenderer), hp = RAT_HP, path = path, leg = 1, flash = 0,
    vx = 0, vz = 0, hittable = hittable }
  hittable.eid = 1000 + index
  -- A tap on it (through the camera's raycaster) swats it.
  CS.LuaBridgeBase.Bind(CS.LuaBridgeType.Click3D, go, rat, SWAT)
  hittable.onHit = function(bullet, point)
    if rat.hp <= 0 then return CS.BulletHitResult(false, false, false) end
    raids.hits = raids.hits + 1
    hurt(rat)
    return CS.BulletHitResult(true, false, false)
  end
  return rat
end

-- Whether rats are in the restaurant (the staff's trees test this).
function raids.active() return #raids.rats > 0 end

-- The rat nearest to a point within `range`, still in the raid.
function raids.nearest(from, range)
  local best, best_d = nil, range * range
  for _, rat in ipairs(raids.rats) do
    local p = rat.go.transform.position
    local d = (p.X - from.X) ^ 2 + (p.Z - from.Z) ^ 2
    if rat.hp > 0 and d < best_d then best, best_d = rat, d end
  end
  return best
end

-- Where a rat will be after `seconds` at its pace (along its current leg): x and z.
function raids.lead(rat, seconds)
  local p = rat.go.transform.position
  return p.X + rat.vx * seconds, p.Z + rat.vz * seconds
end

function raids.thrown() raids.throws = raids.throws + 1 end

local function remove(rat)
  for i, r in ipairs(raids.rats) do
    if r == rat then table.remove(raids.rats, i) break end
  end
  -- The hit handler holds this rat, and the rat its object: let go of the handler, or the two keep each other.
  rat.hittable.onHit = nil
  CS.EngineObject.Destroy(rat.go)
  if #raids.rats == 0 then raids.over() end
end

-- Hit enough: a puff of smoke and it is gone.
function raids.beaten(rat)
  CS.EffectMgr.Generate(nil, rat.go.transform.position, Quaternion.Identity, 'effects/smoke', 0, nil)
  remove(rat)
end

local function reached_pantry(rat)
  local share = hooks.steal(STEAL_SHARE)
  stolen = stolen + share
  hooks.rat_got_in(share, rat.go.transform.position)
  remove(rat)
end

function raids.over()
  if stolen > 0 then
    hooks.raid_lost(stolen)
  else
    raids.repelled = raids.repelled + 1
    hooks.raid_repelled()
  end
  print(string.format('town: raid %d over, %d hits, $%d stolen', raids.raid, raids.hits, math.floor(stolen)))
end

-- Starts a raid now (unless one is on): a few rats, more as the restaurant grows.
function raids.start(count)
  if raids.active() or not map then return false end
  raids.raid = raids.raid + 1
  stolen = 0
  count = count or math.min(6, 2 + raids.raid)
  local side = math.random(2)
  for i = 1, count do raids.rats[i] = make_rat(i, side) end
  hooks.raid_started(count)
  print(string.format('town: raid %d, %d rats', raids.raid, count))
  return true
end

local function run(rat, dt)
  local p = rat.go.transform.position
  local target = rat.path[rat.leg]
  local dx, dz = target.X - p.X, target.Z - p.Z
  local d = math.sqrt(dx * dx + dz * dz)
  local step = RAT_SPEED * dt
  if d <= step then
    rat.go.transform.position = Vector3(target.X, 0, target.Z)
    rat.leg = rat.leg + 1
    if rat.leg > #rat.path then
      reached_pantry(rat)
    end
    return
  end
  local vx, vz = dx / d * RAT_SPEED, dz / d * RAT_SPEED
  rat.vx, rat.vz = vx, vz
  rat.go.transform.position = Vector3(p.X + vx * dt, 0, p.Z + vz * dt)
  rat.go.transform.rotation = Quaternion.CreateFromYawPitchRoll(math.atan(dx, dz), 0, 0)
end

function raids.tick(dt, played)
  if CS.Input.GetKeyDown(CS.KeyCode.F9) then raids.start() end
  if not next_raid then next_raid = played + FIRST_RAID end
  if played >= next_raid then
    next_raid = played + math.random(RAID_EVERY[1], RAID_EVERY[2])
    raids.start()
  end
  -- Backwards: a rat may leave the list as it runs.
  for i = #raids.rats, 1, -1 do
    local rat = raids.rats[i]
    if rat.flash > 0 then
      rat.flash = rat.flash - dt
      if rat.flash <= 0 then rat.body.sharedMaterial = rat_look end
    end
    run(rat, dt)
  end
end

function raids.start_up(the_map, the_hooks)
  map, hooks = the_map, the_hooks
  rat_look = map.material('rat', Color(0.45, 0.42, 0.44, 1))
  hit_look = map.material('rat_hit', Color(1, 1, 1, 1))
  CS.AudioMgr.RegisterConfig(20, 'SOUND_HIT', 'sounds/hit', true, false)
end

return raids
