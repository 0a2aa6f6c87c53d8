-- game.decor_download: fetches an optional package category in the background (the shop's decorations are the
-- "decor" category, which the player does not ship: content/bundles/BundleExtraPackageInfo.txt) and tells the
-- caller how far it got. Files arrive one after another, each checked before it is used; what arrived is kept
-- across launches, so a download cut short goes on where it stopped the next time `ensure` is called.
--
--   local decor_download = require 'game.decor_download'
--
--   decor_download.ensure(category, on_progress, on_done)
--       category     'decor', or a category number 1..3
--       on_progress  function(fraction, total_bytes) or nil: 0..1 while files arrive
--       on_done      function(ok) or nil: true once every file of the category is present; false when a file
--                    failed or the server stopped answering (call ensure again later)
--     Calls on_done(true) at once when the category is already present. While the category downloads, another
--     ensure of it adds its callbacks to the running download. One category downloads at a time: ensure of
--     another one while a download runs gives on_done(false) at once. Downloads only on Wi-Fi unless forced.
--   decor_download.is_present(category)  -> true when every file of the category is on disk
--   decor_download.is_downloading()      -> true while a download runs or waits for Wi-Fi
--   decor_download.waiting_for_wifi()    -> true while a download waits because the network is not Wi-Fi
--   decor_download.force(on)             -> on = true also downloads on a carrier network (ask the player first)
--   decor_download.stop()                -> stops the download; its callbacks are dropped and none is called
--   decor_download.asset(name)           -> the path of a decoration picture for the loader: asset('plant') is
--                                           'decor/plant' (plant, lamp, painting, rug);
--                                           load it once present: CS.XLoader.LoadAsync(path, CS.Sprite, callback)
local M = {}

local Strategy = CS.DownloadStrategy
local CATEGORIES = { decor = 1 }
local running -- { category = number, listeners = { { progress = f, done = f }, ... } }

local function number_of(category)
  local n = CATEGORIES[category] or category
  if math.type(n) ~= 'integer' or n < 1 or n > 3 then
    error('game.decor_download: no package category ' .. tostring(category), 3)
  end
  return n
end

local function each(listeners, key, ...)
  for _, listener in ipairs(listeners) do
    local f = listener[key]
    if f then f(...) end
  end
end

local function on_report(job, progress, total)
  if running ~= job then return end
  if progress >= 0 then
    each(job.listeners, 'progress', progress, total)
    return
  end
  -- -10: every file arrived; -1: one failed or the transfer stalled.
  running = nil
  each(job.listeners, 'done', progress == Strategy.ProgressDone)
end

function M.ensure(category, on_progress, on_done)
  local n = number_of(category)
  -- A download stopped from elsewhere has left nothing running.
  if running and not Strategy.IsDownloading then running = nil end
  local listener = { progress = on_progress, done = on_done }
  if running and running.category == n then
    table.insert(running.listeners, listener)
    return
  end
  if Strategy.IsStrategyPresent(n) then
    if on_done then on_done(true) end
    return
  end
  if running then
    if on_done then on_done(false) end
    return
  end
  local job = { category = n, listeners = { listener } }
  running = job
  -- Kept for the boot after an application upgrade, which adopts what of this category is already on disk.
  CS.PrefsHelper.SetInt('Strategy', n)
  CS.PrefsHelper.Save()
  Strategy.StartDownload(n, function(progress, total) on_report(job, progress, total) end)
end

function M.is_present(category)
  return Strategy.IsStrategyPresent(number_of(category))
end

function M.is_downloading()
  return running ~= nil and Strategy.IsDownloading
end

function M.waiting_for_wifi()
  return M.is_downloading() and not Strategy.IsInWifiOrForceDownload
end

function M.force(on)
  Strategy.IsInWifiOrForceDownload = on and true or false
end

function M.stop()
  running = nil
  Strategy.StopDownload()
end

function M.asset(name)
  return 'decor/' .. name
end

return M
