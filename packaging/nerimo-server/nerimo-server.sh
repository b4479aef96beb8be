#!/bin/sh
# The packaged service with its settings, as the unit runs it: the data folder and /etc/nerimo-server/environment
# (read line by line, never run as shell code). `sudo -u nerimo-server nerimo-server admin players`
if [ -r /etc/nerimo-server/environment ]; then
  while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in ''|'#'*) ;; *=*) export "$line" ;; esac
  done </etc/nerimo-server/environment
fi
export NERIMO_SERVER_DATA_DIR="${NERIMO_SERVER_DATA_DIR:-/var/lib/nerimo-server}"
exec /usr/lib/nerimo-server/nerimo-server "$@"
