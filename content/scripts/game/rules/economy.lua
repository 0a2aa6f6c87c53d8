-- The restaurant's rules: dishes, upgrades, customers served and the money they bring. Plain Lua with no engine
-- calls, so every rule can be checked from a script and the screens only show what it says.
local menu = require 'game.rules.menu'

local economy = {}

-- Kitchen and staff upgrades. Each level costs `base * growth^level` and adds `step` to its effect. Dishes and
-- decorations are data (game/data/), so a resource version can add one without touching the rules.
local KITCHEN = {
  { id = 'stove', base = 40, growth = 1.45, effect = 'cook', step = 0.15, max = 25, icon = 'food/stove.png' },
  { id = 'belt', base = 90, growth = 1.5, effect = 'belt', step = 0.1, max = 20, icon = 'food/belt.png' },
}
local STAFF = {
  { id = 'waiter', base = 60, growth = 1.4, effect = 'serve', step = 0.2, max = 25, icon = 'food/waiter.png' },
  { id = 'chef', base = 150, growth = 1.55, effect = 'cook', step = 0.25, max = 15, icon = 'food/chef.png' },
}

economy.OFFLINE_CAP = 2 * 60 * 60 -- at most two hours of earnings while away
economy.OFFLINE_RATE = 0.5 -- at half the rate of playing
economy.BOOST_FACTOR = 2
economy.BOOST_SECONDS = 120
economy.BASE_CUSTOMERS = 0.4 -- customers a second with nothing bought

local by_id = {}

-- Takes the dish and decoration entries (checked; unsound ones are left out and logged) as the rules' own.
function economy.use(dishes, decor)
  local taken = {}
  local upgrades = {}
  for _, list in ipairs({ menu.upgrades(KITCHEN, 'kitchen', taken), menu.upgrades(STAFF, 'staff', taken),
      menu.upgrades(decor, 'decor', taken, menu.DECOR_EFFECTS) }) do
    for _, u in ipairs(list) do upgrades[#upgrades + 1] = u end
  end
  economy.DISHES = menu.dishes(dishes, taken)
  economy.UPGRADES = upgrades
  by_id = {}
  for _, u in ipairs(upgrades) do by_id[u.id] = u end
  economy.upgrade = by_id
end

economy.use(require 'game.data.dishes', require 'game.data.decor')

-- How many dishes lifetime earnings of `earned` have unlocked (at least the first).
function economy.unlocked(earned)
  local n = 1
  while economy.DISHES[n + 1] and earned >= economy.DISHES[n + 1].unlock do n = n + 1 end
  return n
end

function economy.new()
  return { money = 0, earned = 0, served = 0, levels = {}, dishes = 1, boost_left = 0, played = 0 }
end

function economy.level(state, id) return state.levels[id] or 0 end

-- The sum of one effect over every upgrade level bought.
function economy.effect(state, name)
  local total = 0
  for _, u in ipairs(economy.UPGRADES) do
    if u.effect == name then total = total + u.step * economy.level(state, u.id) end
  end
  return total
end

function economy.cost(state, id)
  local u = by_id[id]
  if not u then return nil end
  local level = economy.level(state, id)
  if level >= u.max then return nil end
  return math.floor(u.base * u.growth ^ level + 0.5)
end

-- Buys one level when affordable; true when bought.
function economy.buy(state, id)
  local price = economy.cost(state, id)
  if not price or state.money < price then return false end
  state.money = state.money - price
  state.levels[id] = economy.level(state, id) + 1
  return true
end

-- The newest dish unlocked and the price a customer pays for it (with tips).
function economy.dish(state) return economy.DISHES[state.dishes] end

function economy.price(state)
  local boost = state.boost_left > 0 and economy.BOOST_FACTOR or 1
  return economy.dish(state).price * (1 + economy.effect(state, 'tips')) * boost
end

-- Customers a second the kitchen can serve: arrivals, limited by cooking and serving.
function economy.service_rate(state)
  local arrivals = economy.BASE_CUSTOMERS * (1 + economy.effect(state, 'customers'))
  local kitchen = (1 + economy.effect(state, 'cook') + economy.effect(state, 'belt')) / economy.dish(state).cook
  local floor = 0.5 * (1 + economy.effect(state, 'serve'))
  return math.min(arrivals * 2, kitchen, floor, arrivals + floor)
end

function economy.income_per_second(state) return economy.service_rate(state) * economy.price(state) end

-- One customer served: the money, and any dish it unlocks. Returns the amount and the new dish, if any.
function economy.serve(state)
  local amount = economy.price(state)
  state.money = state.money + amount
  state.earned = state.earned + amount
  state.served = state.served + 1
  local unlocked
  local count = economy.unlocked(state.earned)
  if count > state.dishes then
    state.dishes = count
    unlocked = economy.DISHES[count]
  end
  return amount, unlocked
end

function economy.tick(state, dt)
  state.played = state.played + dt
  if state.boost_left > 0 then state.boost_left = math.max(0, state.boost_left - dt) end
end

function economy.start_boost(state) state.boost_left = economy.BOOST_SECONDS end

-- What the kitchen earned while the game was closed for `seconds`; added to the money.
function economy.grant_offline(state, seconds)
  if not seconds or seconds <= 0 then return 0 end
  local boost = state.boost_left
  state.boost_left = 0
  local amount = math.floor(economy.income_per_second(state) * math.min(seconds, economy.OFFLINE_CAP) * economy.OFFLINE_RATE)
  state.boost_left = boost
  state.money = state.money + amount
  state.earned = state.earned + amount
  return amount
end

-- Seconds after closing the game until the kitchen is full: past the cap, time away earns nothing more. Nil when
-- nothing is earned at all, so there is nothing to come back for.
function economy.full_after(state)
  if economy.income_per_second(state) <= 0 then return nil end
  return economy.OFFLINE_CAP
end

return economy
