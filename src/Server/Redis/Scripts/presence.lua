-- ARGV: master, then user and change of its session count on that master, in pairs.
local me = ARGV[2]
for i = 3, #ARGV, 2 do
  local key = P .. 'presence:' .. ARGV[i]
  if redis.call('HINCRBY', key, me, tonumber(ARGV[i + 1])) <= 0 then
    redis.call('HDEL', key, me)
    redis.call('SREM', P .. 'master:' .. me .. ':users', ARGV[i])
  else
    redis.call('SADD', P .. 'master:' .. me .. ':users', ARGV[i])
  end
end
return 0
