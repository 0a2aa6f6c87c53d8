-- Coins for a customer served: a burst of coins in the world where the money changed hands, and a coin that flies
-- from there up to the money in the top bar, where it lands with the coin sound (not a rattle when many land at
-- once). The flying coins are a small pool of canvas images, moved by hand along a curve.
local Vector2, Vector3, Color, Quaternion = CS.Vector2, CS.Vector3, CS.Color, CS.Quaternion

local coins = { landed = 0, bursts = 0 }

local FLIGHT = 0.75        -- seconds from the counter to the top bar
local POOL = 10
local SOUND_GAP = 0.12     -- at most one coin sound this often

local map, rect, target
local free, flying = {}, {}
local last_sound = -1

local function make_coin(parent)
  local go = CS.GameObject('Coin', CS.RectTransform)
  local rt = go.transform
  rt:SetParent(parent, false)
  local mid = Vector2(0.5, 0.5)
  rt.anchorMin, rt.anchorMax = mid, mid
  rt.sizeDelta = Vector2(54, 54)
  local rim = go:AddComponent(CS.Image)
  rim.color = Color(0.85, 0.55, 0.1, 1)
  rim.raycastTarget = false
  local face = CS.GameObject('Face', CS.RectTransform)
  face.transform:SetParent(rt, false)
  face.transform.anchorMin, face.transform.anchorMax = Vector2(0.14, 0.14), Vector2(0.86, 0.86)
  face.transform.sizeDelta = Vector2(0, 0)
  local image = face:AddComponent(CS.Image)
  image.color = Color(1, 0.84, 0.25, 1)
  image.raycastTarget = false
  local label = CS.GameObject('Sign', CS.RectTransform)
  label.transform:SetParent(face.transform, false)
  label.transform.anchorMin, label.transform.anchorMax = Vector2(0, 0), Vector2(1, 1)
  label.transform.sizeDelta = Vector2(0, 0)
  local text = label:AddComponent(CS.Text)
  text.text = '$'
  text.fontSize = 30
  text.alignment = CS.TextAnchor.MiddleCenter
  text.color = Color(0.6, 0.35, 0.05, 1)
  text.raycastTarget = false
  go:SetActive(false)
  return { go = go, rt = rt }
end

-- A customer paid at `world`.
function coins.paid(world)
  coins.bursts = coins.bursts + 1
  CS.EffectMgr.Generate(nil, Vector3(world.X, world.Y + 1, world.Z), Quaternion.Identity, 'effects/coin_burst', 0, nil)
  local coin = table.remove(free)
  if not coin then return end
  local x, y, visible = map.to_canvas(rect, world)
  if not visible then
    free[#free + 1] = coin
    return
  end
  -- Where the money is, read as the coin sets off rather than every frame of its flight.
  coin.x, coin.y, coin.t = x, y + 60, 0
  coin.tx, coin.ty = map.to_canvas_of(rect, target)
  -- The amount is written from the label's left edge: land on its first digits.
  coin.tx = coin.tx - target.rect.width * 0.5 + 40
  coin.rt.anchoredPosition = Vector2(coin.x, coin.y)
  coin.go:SetActive(true)
  flying[#flying + 1] = coin
end

local function land(coin)
  coin.go:SetActive(false)
  free[#free + 1] = coin
  coins.landed = coins.landed + 1
  local now = CS.Time.unscaledTime
  if now - last_sound > SOUND_GAP then
    last_sound = now
    CS.AudioMgr.Play('SOUND_COIN')
  end
end

-- Along a curve that rises first, then sweeps into the money; on unscaled time so it reads the same at any speed.
function coins.tick()
  if #flying == 0 then return end
  local dt = CS.Time.unscaledDeltaTime
  for i = #flying, 1, -1 do
    local coin = flying[i]
    local tx, ty = coin.tx, coin.ty
    coin.t = coin.t + dt / FLIGHT
    if coin.t >= 1 then
      table.remove(flying, i)
      land(coin)
    else
      local t = coin.t
      local u = 1 - t
      local cx, cy = coin.x + (tx - coin.x) * 0.2, math.max(coin.y, ty) + 120
      local x = u * u * coin.x + 2 * u * t * cx + t * t * tx
      local y = u * u * coin.y + 2 * u * t * cy + t * t * ty
      coin.rt.anchoredPosition = Vector2(x, y)
    end
  end
end

-- Coins fly over the restaurant's screen (`root`) to `money` (the label in its top bar).
function coins.start(the_map, root, money)
  map, rect, target = the_map, root, money
  for i = 1, POOL do free[i] = make_coin(root) end
end

return coins
