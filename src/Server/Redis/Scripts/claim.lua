-- Holds a place in a room for a user. ARGV: name, user, ttl ms. Returns 0 claimed, 2 not found, 3 full, 4 closed.
local name, user = ARGV[2], ARGV[3]
local r = redis.call('HMGET', P .. 'room:' .. name, 'gs', 'until', 'open', 'max', 'taken', 'users', 'expected')
if not r[1] or r[2] ~= '0' or redis.call('EXISTS', P .. 'gs:' .. r[1] .. ':alive') == 0 then
  return 2
end
local present = {}
for _, u in ipairs(cjson.decode(r[6])) do
  present[u] = true
end
if present[user] then
  return 0
end
if r[3] ~= '1' then
  return 4
end
local limit = tonumber(r[4])
if limit == 0 then
  limit = 255
end
local taken, held, joiner_expected, expected = tonumber(r[5]), 0, false, {}
for _, u in ipairs(cjson.decode(r[7])) do
  expected[u] = true
  if u == user then
    joiner_expected = true
  elseif not present[u] then
    held = held + 1
  end
end
local now = now_ms()
local seats = redis.call('HGETALL', P .. 'resv:' .. name)
for i = 1, #seats, 2 do
  local u = seats[i]
  if tonumber(seats[i + 1]) > now and u ~= user and not present[u] and not expected[u] then
    taken = taken + 1
  end
end
-- An expected user takes the place held for it.
if not joiner_expected then
  taken = taken + held
end
if taken >= limit then
  return 3
end
local expires = now + tonumber(ARGV[4])
redis.call('HSET', P .. 'resv:' .. name, user, expires)
redis.call('ZADD', P .. 'resv', expires, member(name, user))
return 0
