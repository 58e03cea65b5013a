-- The framework object handed to the host; it counts what the framework saw.
return {
  name = "BRISA",
  frames = 0,
  fixedTicks = 0,
  lateTicks = 0,
  received = 0,
  restarts = 0,
}
