// Game components share static state (GameManager.instance, CameraController.instance, the race notifications),
// so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
