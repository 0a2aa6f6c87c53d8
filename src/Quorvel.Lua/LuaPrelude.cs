/*
 * Supplies the Lua chunk that turns native types into script objects, wraps coroutines and cuts
 * the standard library down to a sandbox. The chunk takes ERR and the native function table N as
 * its two arguments and returns make_type, wrap, msgh, index and newindex. For a type id,
 * make_type gives a class table and an instance metatable; a member missing from their caches goes
 * to N.resolve, whose last argument names the access: 0 instance read, 1 instance write, 2 class
 * read, 3 class write, 4 constructor. Order matters: debug.sethook, load and os are copied into
 * locals before their globals are replaced, and later closures rely on those copies.
 */
namespace Quorvel.Lua;

/// <summary>
/// The Lua side of the binding, run once per state. Native functions never raise Lua errors: they return
/// the error marker <c>ERR</c> (a light userdata) followed by a message, and the closures below turn that
/// into <c>error(msg, 2)</c>, so the error points at the script line that called the native member.
/// Member lookups are cached here, per type and name: methods (and static constants, nested classes) are
/// stored once; properties and fields keep their accessor function and are read on every access.
/// </summary>
internal static class LuaPrelude
{
    public const string ChunkName = "=[quorvel prelude]";

    /// <summary>
    /// Keep "return check(f(...))" and "return iget(o, k)" as tail calls: the wrapper's frame is
    /// replaced, so level 2 reaches the script line; storing the result first would blame the
    /// prelude. Only successful lookups are cached, so a failed name is resolved again next time.
    /// Flag bit 1 adds numeric indexing and length, bit 2 calling through Invoke; flags 3 gives
    /// both. load ignores the caller's mode and counts extra arguments, so an explicit nil
    /// environment is passed on, while an omitted one keeps the globals. print counts likewise:
    /// print(nil, 1) yields "nil", a tab and "1".
    /// </summary>
    public const string Source = """
local ERR, N = ...
local error, type, rawset, rawget, setmetatable, tostring, pcall = error, type, rawset, rawget, setmetatable, tostring, pcall
local traceback = debug.traceback
local resolve, findtype, idxget, idxset, makeindex = N.resolve, N.findtype, N.idxget, N.idxset, N.makeindex

local function check(r, ...)
  if r == ERR then error((...), 2) end
  return r, ...
end

local function wrap(f)
  return function(...) return check(f(...)) end
end

-- message handler of every call from native code into scripts: message and traceback
local function msgh(e)
  if type(e) ~= 'string' then
    local ok, s = pcall(tostring, e)
    e = ok and s or '(error object is not a string)'
  end
  return { e, traceback(nil, 2) }
end

local function make_type(id, name, flags)
  local methods, getters, setters = {}, {}, {}
  local mt = { __name = name, __gc = N.gc, __tostring = N.tostring, __eq = N.eq, __metatable = 'CS object' }

  local function iget(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g == nil then
      local kind, f, n = resolve(id, k, 0)
      if kind == ERR then error(f, 2) end
      if kind == 1 then methods[k] = f; return f end
      g = f; getters[k] = f
    end
    local v, e = g(o)
    if v == ERR then error(e, 2) end
    return v
  end

  local function iset(o, k, v)
    local s = setters[k]
    if s == nil then
      local kind, f = resolve(id, k, 1)
      if kind == ERR then error(f, 2) end
      s = f; setters[k] = f
    end
    local r, e = s(o, v)
    if r == ERR then error(e, 2) end
  end

  if flags & 1 ~= 0 then
    mt.__index = function(o, k)
      if type(k) == 'number' then
        local v, e = idxget(o, k)
        if v == ERR then error(e, 2) end
        return v
      end
      return iget(o, k)
    end
    mt.__newindex = function(o, k, v)
      if type(k) == 'number' then
        local r, e = idxset(o, k, v)
        if r == ERR then error(e, 2) end
        return
      end
      return iset(o, k, v)
    end
    mt.__len = wrap(N.len)
  else
    mt.__index = makeindex(id, {}, {}) -- in native code, with its own caches (see LuaEnv.Index.cs)
    mt.__newindex = iset
  end

  if flags & 2 ~= 0 then
    local invoke
    mt.__call = function(o, ...)
      if invoke == nil then
        local kind, f = resolve(id, 'Invoke', 0)
        if kind == ERR then error(f, 2) end
        invoke = f
      end
      return check(invoke(o, ...))
    end
  end

  local sgetters, ssetters = {}, {}
  local ctor
  local cls = {}
  local cmt = { __qtype = id, __name = 'CS.' .. name, __metatable = 'CS class' }
  cmt.__index = function(c, k)
    local g = sgetters[k]
    if g == nil then
      local kind, f, n = resolve(id, k, 2)
      if kind == ERR then error(f, 2) end
      if kind == 1 then rawset(c, k, f); return f end
      if kind == 3 then rawset(c, k, f); return f end
      g = f; sgetters[k] = f
    end
    local v, e = g()
    if v == ERR then error(e, 2) end
    return v
  end
  cmt.__newindex = function(c, k, v)
    local s = ssetters[k]
    if s == nil then
      local kind, f = resolve(id, k, 3)
      if kind == ERR then error(f, 2) end
      s = f; ssetters[k] = f
    end
    local r, e = s(v)
    if r == ERR then error(e, 2) end
  end
  cmt.__call = function(c, ...)
    if ctor == nil then
      local kind, f = resolve(id, nil, 4)
      if kind == ERR then error(f, 2) end
      ctor = f
    end
    return check(ctor(...))
  end
  cmt.__tostring = function() return 'CS.' .. name end
  setmetatable(cls, cmt)
  return cls, mt
end

local CS = setmetatable({}, {
  __index = function(t, k)
    local c, e = findtype(k)
    if c == ERR then error(e, 2) end
    rawset(t, k, c)
    return c
  end,
  __newindex = function() error('CS is read-only', 2) end,
  __metatable = 'CS',
})
_G.CS = CS

-- module searcher: the native loader gives the source of a module by name (text only, see LoadChunk)
local nsearch = N.searcher
local searchers = package.searchers
package.searchers = { searchers[1], function(name) return check(nsearch(name)) end }

-- the watchdog (see LuaEnv.Watchdog.cs) and failed reads of native objects (LuaEnv.Index.cs): the debug
-- library's hook calls qhook, whose error is raised from Lua, never from a native frame. Every thread needs
-- its entry in the hook table.
local sethook, watch, tripped, enter, leave = debug.sethook, N.watch, N.tripped, N.enter, N.leave
local function qhook()
  local e, level = watch()
  if e then error(e, level) end
end
local co_create, co_resume, co_close = coroutine.create, coroutine.resume, coroutine.close
coroutine.create = function(f)
  local co = co_create(f)
  sethook(co, qhook, '', 0)
  return co
end
local function resumed(...)
  leave()
  return ...
end
coroutine.resume = function(co, ...)
  enter(co)
  return resumed(co_resume(co, ...))
end
local function unwrapped(co, ok, ...)
  if ok then return ... end
  co_close(co)
  error((...), 2)
end
coroutine.wrap = function(f)
  local co = coroutine.create(f)
  local resume = coroutine.resume
  return function(...) return unwrapped(co, resume(co, ...)) end
end
-- a message handler never runs for the watchdog's error: it runs with hooks off, so nothing could end it
local xpcall_ = xpcall
xpcall = function(f, h, ...)
  return xpcall_(f, function(e) if tripped() then return e end return h(e) end, ...)
end

-- the script sandbox: no files, no processes, no native libraries, text chunks only (Lua does not verify
-- byte code: a crafted binary chunk corrupts memory), and of the debug library only the traceback (the rest
-- reaches the registry, other functions' upvalues and locals: the binding's own state)
local load_ = load
load = function(chunk, name, mode, ...)
  if select('#', ...) == 0 then return load_(chunk, name, 't') end
  return load_(chunk, name, 't', (...))
end
string.dump = nil
debug = { traceback = traceback }
package.loaded.debug = debug
local os_ = os
os = { time = os_.time, clock = os_.clock, date = os_.date, difftime = os_.difftime }
package.loaded.os = os
io = nil
package.loaded.io = nil
dofile = nil
loadfile = nil
package.loadlib = nil
package.searchpath = nil
package.path = ''
package.cpath = ''

local nprint, select, concat = N.print, select, table.concat
print = function(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  nprint(concat(parts, '\t'))
end

local function index(t, k) return t[k] end
local function newindex(t, k, v) t[k] = v end

-- last: the main thread's hook entry, and the hook function's address for the host (a count never reached)
sethook(qhook, '', 0x3fffffff)
return make_type, wrap, msgh, index, newindex
""";
}
