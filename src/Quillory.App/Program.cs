using Quillory.App;
using Quillory.App.Gallery;
using Quillory.Engine.Raylib.Platform;

// Before the embedded server and the renderer start their threads.
NativeHeap.Tune();
if (GalleryApp.IsRequested(args))
    return GalleryApp.Run(args);
// The run's own quit signals end it; the parser is not to answer Ctrl+C as well.
return AppCommandLine.Create(AppRunner.RunAsync).Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { ProcessTerminationTimeout = null });
