// Every game runs on a runtime of its own and keeps nothing in statics, so the tests run in parallel.
