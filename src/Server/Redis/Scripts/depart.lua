-- A master that stops: it is handed out no more, and the next sweep clears its presence. ARGV: master.
redis.call('DEL', P .. 'master:' .. ARGV[2] .. ':alive')
return 0
