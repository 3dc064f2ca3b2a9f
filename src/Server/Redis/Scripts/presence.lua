-- ARGV: master, then user and its session count on that master now, in pairs; a count of 0 takes the user off it.
-- Counts are set, not added, so that writing one again changes nothing.
local me = ARGV[2]
for i = 3, #ARGV, 2 do
  local key = P .. 'presence:' .. ARGV[i]
  if tonumber(ARGV[i + 1]) > 0 then
    redis.call('HSET', key, me, ARGV[i + 1])
    redis.call('SADD', P .. 'master:' .. me .. ':users', ARGV[i])
  else
    redis.call('HDEL', key, me)
    redis.call('SREM', P .. 'master:' .. me .. ':users', ARGV[i])
  end
end
return 0
