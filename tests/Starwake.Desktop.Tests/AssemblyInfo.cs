// The window tests share one display: two game windows open at once take the focus from each other, and a lost focus
// pauses a run (and reaches the ad network). One test at a time keeps every window focused, as a player's would be.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
