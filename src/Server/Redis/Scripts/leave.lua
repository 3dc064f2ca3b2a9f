-- A game server that stops takes its rooms with it. ARGV: gs.
local gs = ARGV[2]
for _, name in ipairs(redis.call('SMEMBERS', P .. 'gs:' .. gs .. ':rooms')) do
  if redis.call('HGET', P .. 'room:' .. name, 'gs') == gs then
    drop(name)
  end
end
redis.call('DEL', P .. 'gs:' .. gs .. ':alive', P .. 'gs:' .. gs .. ':rooms', P .. 'gs:' .. gs .. ':mark')
redis.call('SREM', P .. 'gameservers', gs)
return 0
