-- Numbers as the screens show them.
local format = {}

local SUFFIXES = { '', 'K', 'M', 'B', 'T' }

function format.money(v)
  v = math.floor(v + 0.5)
  local i = 1
  local shown = v
  while shown >= 10000 and i < #SUFFIXES do
    shown = shown / 1000
    i = i + 1
  end
  if i == 1 then return tostring(math.floor(shown)) end
  return string.format('%.1f%s', shown, SUFFIXES[i])
end

function format.clock(seconds)
  seconds = math.max(0, math.floor(seconds))
  return string.format('%d:%02d', seconds // 60, seconds % 60)
end

return format
