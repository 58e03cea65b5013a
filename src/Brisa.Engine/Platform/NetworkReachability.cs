namespace Brisa.Engine.Platform;

/// <summary>Network reachability.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
