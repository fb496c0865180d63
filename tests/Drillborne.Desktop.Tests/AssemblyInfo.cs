// The desktop tests start the real program, many of them in windows on one X server with a software
// renderer: run one at a time, so no test meets a display busy with the others.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
