-- Holds a new room's name on a game server. ARGV: gs, name, ttl ms, max players, listing.
-- Returns {0, entry} when held, {1, entry} when the name is taken, {2} when the game server is not alive.
local gs, name = ARGV[2], ARGV[3]
local existing = entry(name)
if existing then
  return { 1, existing }
end
if redis.call('EXISTS', P .. 'gs:' .. gs .. ':alive') == 0 then
  return { 2 }
end
local seq = redis.call('INCR', P .. 'seq')
local expires = now_ms() + tonumber(ARGV[4])
redis.call('HSET', P .. 'room:' .. name, 'gs', gs, 'seq', seq, 'ver', seq, 'until', expires, 'open', 1, 'max', ARGV[5],
  'taken', 0, 'users', '[]', 'expected', '[]', 'data', ARGV[6])
redis.call('SADD', P .. 'gs:' .. gs .. ':rooms', name)
redis.call('SADD', P .. 'rooms', name)
redis.call('ZADD', P .. 'resv', expires, member(name, ''))
local e = entry(name)
redis.call('PUBLISH', P .. 'directory', e)
return { 0, e }
