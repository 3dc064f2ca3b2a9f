-- A game server's heartbeat. ARGV: gs, ttl ms. Returns 1 when the directory has lost its rooms (Redis restarted
-- empty, or the server was swept as dead), so that it tells them all anew.
local gs = ARGV[2]
redis.call('SET', P .. 'gs:' .. gs .. ':alive', 1, 'PX', ARGV[3])
redis.call('SADD', P .. 'gameservers', gs)
if redis.call('EXISTS', P .. 'gs:' .. gs .. ':mark') == 0 then
  redis.call('SET', P .. 'gs:' .. gs .. ':mark', 1)
  return 1
end
return 0
