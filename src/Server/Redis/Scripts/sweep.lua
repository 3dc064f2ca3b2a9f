-- Gives back expired reservations and removes the rooms of game servers whose liveness key expired.
-- ARGV: most reservations to look at. Returns the game servers that are alive.
local now = now_ms()
for _, m in ipairs(redis.call('ZRANGEBYSCORE', P .. 'resv', '-inf', now, 'LIMIT', 0, tonumber(ARGV[2]))) do
  redis.call('ZREM', P .. 'resv', m)
  local colon = string.find(m, ':', 1, true)
  local len = tonumber(string.sub(m, 1, colon - 1))
  local name = string.sub(m, colon + 1, colon + len)
  local user = string.sub(m, colon + len + 1)
  if user == '' then
    local held = redis.call('HGET', P .. 'room:' .. name, 'until')
    if held and held ~= '0' then
      drop(name)
    end
  else
    local expires = redis.call('HGET', P .. 'resv:' .. name, user)
    if expires and tonumber(expires) <= now then
      redis.call('HDEL', P .. 'resv:' .. name, user)
    end
  end
end
local live = {}
for _, gs in ipairs(redis.call('SMEMBERS', P .. 'gameservers')) do
  if redis.call('EXISTS', P .. 'gs:' .. gs .. ':alive') == 1 then
    table.insert(live, gs)
  else
    for _, name in ipairs(redis.call('SMEMBERS', P .. 'gs:' .. gs .. ':rooms')) do
      if redis.call('HGET', P .. 'room:' .. name, 'gs') == gs then
        drop(name)
      end
    end
    redis.call('DEL', P .. 'gs:' .. gs .. ':rooms', P .. 'gs:' .. gs .. ':mark')
    redis.call('SREM', P .. 'gameservers', gs)
  end
end
for _, m in ipairs(redis.call('SMEMBERS', P .. 'masters')) do
  if redis.call('EXISTS', P .. 'master:' .. m .. ':alive') == 0 then
    for _, u in ipairs(redis.call('SMEMBERS', P .. 'master:' .. m .. ':users')) do
      redis.call('HDEL', P .. 'presence:' .. u, m)
    end
    redis.call('DEL', P .. 'master:' .. m .. ':users', P .. 'master:' .. m .. ':stats', P .. 'master:' .. m .. ':mark')
    redis.call('SREM', P .. 'masters', m)
  end
end
return live
