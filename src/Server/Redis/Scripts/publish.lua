-- A game server's room as it is now. ARGV: gs, name, open, max, taken, users (JSON), expected (JSON), listing.
local gs, name = ARGV[2], ARGV[3]
local key = P .. 'room:' .. name
local old = redis.call('HMGET', key, 'gs', 'seq')
local seq = old[2] or redis.call('INCR', P .. 'seq')
if old[1] and old[1] ~= gs then
  redis.call('SREM', P .. 'gs:' .. old[1] .. ':rooms', name)
end
local ver = redis.call('INCR', P .. 'seq')
redis.call('HSET', key, 'gs', gs, 'seq', seq, 'ver', ver, 'until', 0, 'open', ARGV[4], 'max', ARGV[5], 'taken', ARGV[6],
  'users', ARGV[7], 'expected', ARGV[8], 'data', ARGV[9])
redis.call('SADD', P .. 'gs:' .. gs .. ':rooms', name)
redis.call('SADD', P .. 'rooms', name)
-- Users the game server reports in the room have arrived: their reservations are confirmed.
for _, u in ipairs(cjson.decode(ARGV[7])) do
  if redis.call('HDEL', P .. 'resv:' .. name, u) == 1 then
    redis.call('ZREM', P .. 'resv', member(name, u))
  end
end
redis.call('ZREM', P .. 'resv', member(name, ''))
redis.call('PUBLISH', P .. 'directory', entry(name))
return 0
