-- The town behind the restaurant's screens: every customer the kitchen's rate brings turns in from the street,
-- orders from the waiter, whose order rides the belt through the cook points to the counter, where the waiter
-- hands it over and is paid; coins fly to the money. Now and then rats raid the pantry and the staff throw food
-- at them. Without the town's map among the resources the game runs as before, customers served at once.
local map = require 'game.town.map'
local line = require 'game.town.line'
local customers = require 'game.town.customers'
local staff = require 'game.town.staff'
local raids = require 'game.town.raids'
local coins = require 'game.town.coins'
local T = require 'game.town.texts'
local ui = require 'game.ui'

local Vector2, Color = CS.Vector2, CS.Color

local town = { served = 0, handed_by_counter = 0 }

local MAX_ORDERS = 8       -- orders the waiter may owe before they go on the belt without him

local play, banner

local function hand_over(dish, customer)
  local at = customer and customer.go.transform.position or map.COUNTER_TOP
  line.release(dish)
  if customer then customers.serve(customer) end
  town.served = town.served + 1
  play.customer_served(true)
  coins.paid(at)
end

local hooks = {
  steal = function(share) return play.rob(share) end,
  rat_got_in = function() CS.AudioMgr.Play('SOUND_HIT') end,
  raid_started = function(count)
    banner.transform.parent.gameObject:SetActive(true)
    banner.text = T('raid', count)
  end,
  raid_repelled = function()
    banner.transform.parent.gameObject:SetActive(false)
    play.toast(T('repelled', math.floor(play.raid_repelled())))
  end,
  raid_lost = function(stolen)
    banner.transform.parent.gameObject:SetActive(false)
    play.toast(T('lost', math.floor(stolen)))
  end,
}

-- A customer for the kitchen: true when the town takes the order (false without the town: serve at once).
function town.order()
  if not town.running then return false end
  local order = {}
  customers.arrive(order)
  staff.order(order)
  return true
end

-- Starts a raid now; for the debug console.
function town.raid_now()
  if raids.start() then print('town: raid started from the console') end
end

local function tick()
  local dt = CS.Time.deltaTime
  map.tick(dt)
  -- The waiter fights the rats: orders he owes past a few go on the belt by themselves.
  while #staff.orders > MAX_ORDERS do line.put(table.remove(staff.orders, 1)) end
  line.tick(dt)
  customers.tick()
  raids.tick(dt, play.state.played)
  if raids.active() then banner.text = T('raid', #raids.rats) end
  coins.tick()
  CS.LuaHelper.Yieldk(nil, tick)
end

-- Loads the town behind `the_play`'s screens; false when there is no town to load.
function town.start(the_play, hud)
  play = the_play
  if not map.load() then return false end
  -- The screens go transparent over the map, and let drags through to the camera.
  local back = play.root:GetComponent(CS.Image)
  back.color = Color(0, 0, 0, 0)
  back.raycastTarget = false
  -- The game's title goes up on the restaurant's sign.
  local title, sign = play.root:Find('Title'), map.root.transform:Find('Sign')
  if title ~= nil and sign ~= nil then
    title:GetComponent(CS.Text).fontSize = 40
    local follow = sign.gameObject:AddComponent(CS.UIFollow)
    follow:Init(nil)
    follow:Follow(title, Vector2(0, 0), sign)
  end
  line.start(map, play.state, {
    ready = function() staff.dish_ready() end,
    overflow = function(dish)
      town.handed_by_counter = town.handed_by_counter + 1
      hand_over(dish, dish.order and dish.order.customer)
    end,
  })
  customers.start(map)
  raids.start_up(map, hooks)
  staff.start(map, { line = line, customers = customers, raids = raids, state = play.state, hand_over = hand_over })
  coins.start(map, play.root, hud.money.transform)
  local plate = ui.image('RaidBanner', play.root, { Vector2(0.5, 1), Vector2(0.5, 1) }, Vector2(0, -450), Vector2(560, 64),
    Color(0.25, 0.05, 0.05, 0.8))
  plate.raycastTarget = false
  banner = ui.label('Text', plate.rectTransform, ui.STRETCH, nil, nil, '', 38, Color(1, 0.85, 0.3, 1))
  plate.gameObject:SetActive(false)
  town.running = true
  town.map, town.line, town.customers, town.staff, town.raids, town.coins = map, line, customers, staff, raids, coins
  print('town: open')
  tick()
  return true
end

return town
