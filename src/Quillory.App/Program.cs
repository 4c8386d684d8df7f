using Quillory.App;
using Quillory.App.Gallery;
using Quillory.Engine.Raylib.Platform;

// Before the embedded server and the renderer start their threads.
NativeHeap.Tune();
if (GalleryApp.IsRequested(args))
    return GalleryApp.Run(args);
return AppCommandLine.Create(AppRunner.Run).Parse(args).Invoke();
