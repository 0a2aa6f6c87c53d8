-- Keeps the restaurant in the player's preferences as one JSON text, with the time it was saved so the next start
-- can grant what was earned meanwhile. A damaged or foreign save is logged and ignored: the game starts fresh.
local economy = require 'game.rules.economy'

local save = {}
save.KEY = 'food_town_save'

local function now() return os.time() end

function save.write(state)
  local doc = {
    version = 1, money = state.money, earned = state.earned, served = state.served, dishes = state.dishes,
    boost_left = state.boost_left, played = state.played, levels = state.levels, saved_at = now(),
  }
  CS.PrefsHelper.SetString(save.KEY, CS.LuaJson.encode(doc))
  CS.PrefsHelper.Save()
end

local function number(v, low, high)
  if type(v) ~= 'number' or v ~= v or v < low or v > high then return nil end
  return v
end

-- The saved state and the seconds since it was saved, or a new state and 0.
function save.read()
  local text = CS.PrefsHelper.GetString(save.KEY, '')
  if text == '' then return economy.new(), 0 end
  local ok, doc = pcall(CS.LuaJson.decode, text)
  local state = economy.new()
  if not ok or type(doc) ~= 'table' or doc.version ~= 1 then
    print('game: the saved restaurant could not be read; starting a new one')
    return state, 0
  end
  state.money = number(doc.money, 0, 1e15) or 0
  state.earned = number(doc.earned, 0, 1e15) or state.money
  state.served = math.floor(number(doc.served, 0, 1e12) or 0)
  -- Dishes follow from the earnings, so a version that adds or reorders dishes unlocks exactly what was earned.
  state.dishes = economy.unlocked(state.earned)
  state.boost_left = number(doc.boost_left, 0, economy.BOOST_SECONDS) or 0
  state.played = number(doc.played, 0, 1e12) or 0
  if type(doc.levels) == 'table' then
    for id, level in pairs(doc.levels) do
      local u = economy.upgrade[id]
      local n = u and number(level, 0, u.max)
      if n then state.levels[id] = math.floor(n) end
    end
  end
  local saved_at = number(doc.saved_at, 0, 1e11)
  local away = saved_at and math.max(0, now() - saved_at) or 0
  return state, away
end

return save
