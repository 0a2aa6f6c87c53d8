-- The town's texts in English and Chinese, in the language the game's strings are shown in.
local S = require 'game.strings'

local TEXTS = {
  EN = {
    raid = 'Rats in the pantry! (%d)', repelled = 'Raid beaten off! Bounty +$%s', lost = 'The rats got away with $%s',
    stole = '-$%s', status = '%d waiting · %d on the belt',
  },
  CN = {
    raid = '老鼠闯进了储藏室！（%d）', repelled = '击退老鼠！奖励 +$%s', lost = '老鼠偷走了 $%s',
    stole = '-$%s', status = '%d 人等待 · 传送带上 %d 份',
  },
}

return function(key, ...)
  local text = TEXTS[S.language()][key] or TEXTS.EN[key] or key
  if select('#', ...) > 0 then return string.format(text, ...) end
  return text
end
