// Game code keeps static state (the bound settings store, event listener lists, static notifications),
// so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
