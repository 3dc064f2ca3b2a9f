-- Shared by every script: ARGV[1] is the region's key prefix. Keys are built here rather than declared, which keeps
-- a region on one Redis (or one shard).
local P = ARGV[1]

local function now_ms()
  local t = redis.call('TIME')
  return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
end

-- A reservation in the expiry index: the room name, length first, then the user ('' for a held room name).
local function member(name, user)
  return #name .. ':' .. name .. user
end

-- A room as the masters' copies take it: P<version>|<sequence>|<reserved until>|<game server>|<listing>.
local function entry(name)
  local r = redis.call('HMGET', P .. 'room:' .. name, 'ver', 'seq', 'until', 'gs', 'data')
  if not r[1] then
    return false
  end
  return 'P' .. r[1] .. '|' .. r[2] .. '|' .. r[3] .. '|' .. r[4] .. '|' .. r[5]
end

local function drop(name)
  local key = P .. 'room:' .. name
  local gs = redis.call('HGET', key, 'gs')
  if not gs then
    return
  end
  for _, u in ipairs(redis.call('HKEYS', P .. 'resv:' .. name)) do
    redis.call('ZREM', P .. 'resv', member(name, u))
  end
  redis.call('ZREM', P .. 'resv', member(name, ''))
  redis.call('DEL', key, P .. 'resv:' .. name)
  redis.call('SREM', P .. 'gs:' .. gs .. ':rooms', name)
  redis.call('SREM', P .. 'rooms', name)
  local ver = redis.call('INCR', P .. 'seq')
  redis.call('PUBLISH', P .. 'directory', '-' .. ver .. '|' .. name)
end

